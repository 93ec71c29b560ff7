/*
 * Drives the player through jumps, walls, water, ledges and aiming, using the scripted stick, taps
 * and keys, and compares speeds, heights and states frame by frame. Many tests start on the floor
 * with OnFloor; others drop him beside the wall or into the water at fixed places in PlayerScene.
 * Until steps frames up to a state, and the checks follow at once because several rules hold only
 * for the next frame or two. Frames last 1/64 s unless a test changes Dt. Two tests build their
 * pond or ledge from a map file, through the same level types a map uses.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using States = Gravewood.Player.PlayerStates;

namespace Gravewood.Tests.Players;

public class PlayerMovementTests : PlayerTestBase
{
    /// <summary>
    /// The x lets a test start near the end of the floor; the height of 0.05 leaves only a tiny
    /// drop to settle.
    /// </summary>
    static PlayerScene OnFloor(float x = 0f) => new PlayerScene(new Vector3(x, 0.05f, 0f)).Settle();

    [Fact]
    public void A_jump_from_standing_goes_straight_up_about_four_tiles()
    {
        var s = OnFloor();
        float x0 = s.Position.X, top = s.Position.Y;
        s.TapJump();
        Assert.Equal(States.jumping, s.State);
        // The sideways speed of a jump is fixed at take-off, so standing still gives 0 and he must
        // not drift in any later frame.
        Assert.Equal(0f, s.player.jumpSpeed);
        // Sixty frames are nearly a second, long enough to pass the top of the jump.
        for (int i = 0; i < 60; i++)
        {
            s.Frame();
            Assert.Equal(0f, s.Vx);
            top = MathF.Max(top, s.Position.Y);
        }
        Assert.Equal(x0, s.Position.X, 3);
        Assert.InRange(top, 3.6f, 4.3f);
    }

    [Fact]
    public void A_double_jump_a_third_of_a_second_in_reaches_about_seven_tiles()
    {
        var s = OnFloor();
        s.TapJump();
        s.Frames(20);
        s.TapJump();
        Assert.Equal(States.doubleJump, s.State);
        float top = 0f;
        // The top is the highest point over 1.25 s, counted from the second jump and measured from
        // the floor at y 0.
        for (int i = 0; i < 80; i++)
        {
            s.Frame();
            top = MathF.Max(top, s.Position.Y);
        }
        Assert.InRange(top, 6.4f, 7.8f);
    }

    [Theory]
    [InlineData(true, 2f)]    // walking at walkSpeed leaves at runSpeed
    [InlineData(false, 7f)]   // running keeps runSpeed
    public void A_jump_with_any_speed_leaves_at_least_at_running_speed(bool walk, float groundSpeed)
    {
        var s = OnFloor();
        // Left shift turns running into walking. It is raw key state, so it is let go again at the
        // end of the test.
        PlayerScene.Key(KeyCode.LeftShift, walk);
        s.HoldStick(1f);
        s.Frames(5);
        Assert.Equal(walk ? States.walking : States.running, s.State);
        Assert.Equal(groundSpeed, s.Vx);
        s.TapJump();
        // Walking at 2 is raised to 7 at take-off and running at 7 stays as it is; both speed
        // fields must agree.
        Assert.Equal(7f, s.player.jumpSpeed);
        Assert.Equal(7f, s.player.originJumpSpeed);
        PlayerScene.Key(KeyCode.LeftShift, false);
    }

    [Theory]
    [InlineData(1f, new[] { 14f, 13f, 12f, 11f, 10f, 18f, 17f, 16f })]      // with the facing: truncated 1..9 doubles
    [InlineData(-1f, new[] { -6f, -10f, -18f, -17f })]                       // against it: he turns, then steers home
    public void Air_steering_at_sixty_frames_a_second_truncates_and_doubles(float stick, float[] expected)
    {
        var s = OnFloor();
        // Air steering depends on the frame time, and the expected lists belong to frames of 1/60
        // s instead of the usual 1/64.
        s.Dt = 1f / 60f;
        s.HoldStick(1f);
        s.Frames(5);
        s.TapJump();
        Assert.Equal(7f, s.player.originJumpSpeed);
        s.HoldStick(stick);
        var seen = new float[expected.Length];
        for (int i = 0; i < expected.Length; i++)
        {
            s.Frame();
            seen[i] = s.Vx;
        }
        // Compared without a tolerance, because the steering gives whole numbers.
        Assert.Equal(expected, seen);
        Assert.Equal(stick < 0 ? true : false, s.player.FacesLeft());
    }

    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(-1f, -15f)]
    [InlineData(0f, 0f)]
    public void Walking_off_an_edge_falls_with_exactly_fifteen_or_nothing(float steer, float expected)
    {
        // Two units from the edge: at 7 units a second he is over it in about 0.3 s.
        var s = OnFloor(PlayerScene.FloorEnd - 2f);
        s.HoldStick(1f);
        s.Until(() => s.State == States.falling);
        // The fall still carries the running speed of 7, yet the steering below replaces it with
        // 15 or 0.
        Assert.Equal(7f, s.player.jumpSpeed);
        s.HoldStick(steer);
        s.Frame();
        Assert.Equal(expected, s.Vx);
        s.Frame();
        // A second frame shows that the speed is set anew each time and does not add up.
        Assert.Equal(expected, s.Vx);
    }

    [Fact]
    public void Sliding_down_a_wall_never_falls_faster_than_ten()
    {
        // dropped from high up beside the wall: the fall turns into a slide, cut back to 10 every frame
        var s = new PlayerScene(new Vector3(PlayerScene.WallFace + 0.6f, 60f, 0f));
        s.Until(() => s.State == States.wallIdle);
        Assert.True(s.player.FacesLeft() || s.player.FacesRight());
        float slowest = 0f;
        for (int i = 0; i < 200 && s.State == States.wallIdle; i++)
        {
            s.Frame();
            // The small margin only absorbs float rounding in the cut to -10.
            Assert.True(s.body.velocity.Y >= -10f - 1e-4f, $"slid at {s.body.velocity.Y}");
            slowest = MathF.Min(slowest, s.body.velocity.Y);
        }
        // He must also reach 10, or the limit above would hold without ever having been tested.
        Assert.Equal(-10f, slowest, 3);
    }

    [Fact]
    public void A_wall_jump_from_a_slow_slide_leaves_at_running_speed_away_from_the_wall()
    {
        var s = new PlayerScene(new Vector3(PlayerScene.WallFace + 0.6f, 30f, 0f));
        s.Until(() => s.State == States.wallIdle);
        // Set by hand to play a slow slide. The jump has to lift it to 7, and positive because the
        // wall is on his left.
        s.player.jumpSpeed = -2f;
        s.TapJump();
        Assert.Equal(States.wallJump, s.State);
        Assert.Equal(7f, s.player.jumpSpeed);
        Assert.Equal(7f, s.player.originJumpSpeed);
        // Cleared by the jump itself; left set, it could turn him back into the slide.
        Assert.False(s.player.wallTouch);
        s.Frame();
        Assert.Equal(7f, s.Vx);
        // the wall probe stays shut for 0.2 s, so he does not stick to the wall he just left
        s.Frames(10);
        Assert.NotEqual(States.wallIdle, s.State);
    }

    [Fact]
    public void Landing_halves_the_carried_speed_and_eases_back()
    {
        var s = OnFloor();
        s.HoldStick(1f);
        s.Frames(5);
        s.TapJump();
        // Letting go in the air does not lower jumpSpeed: the 7 from take-off is still there on
        // landing.
        s.HoldStick(0f);
        s.Until(() => s.State == States.landing);
        Assert.Equal(7f, s.player.jumpSpeed);
        Assert.Equal(2f, s.player.landingTimeSpeed);
        s.HoldStick(1f);
        s.Frame();
        // The first landing frame moves at 7 / 2 = 3.5, the carried speed over landingTimeSpeed.
        Assert.Equal(3.5f, s.Vx, 4);
        float last = s.Vx;
        // Stops early if the landing ends, since the rising speed is only promised while it lasts.
        for (int i = 0; i < 5 && s.State == States.landing; i++)
        {
            s.Frame();
            Assert.True(s.Vx > last, $"{s.Vx} after {last}");
            last = s.Vx;
        }
    }

    [Fact]
    public void No_landing_within_a_fifth_of_a_second_of_a_jump()
    {
        var s = OnFloor();
        // a hop too small to leave the ground probe's reach
        s.player.jumpHeight = 1f;
        s.TapJump();
        float t = 0f;
        // Ends short of the 0.2 s limit so that the frame step cannot cross it: twelve frames of
        // 1/64 s make 0.1875 s.
        while (t < 0.18f)
        {
            s.Frame();
            t += s.Dt;
            Assert.Equal(States.jumping, s.State);
        }
        // Takes the time to about 0.31 s, past the limit, and the landing must now be accepted.
        s.Frames(8);
        Assert.Equal(States.landing, s.State);
    }

    [Fact]
    public void Water_holds_him_up_and_leaving_it_stands_him_idle_in_the_same_frame()
    {
        var s = new PlayerScene(new Vector3(40f, 3f, 0f));
        s.Until(() => s.State == States.swimIdle);
        // With gravity off he floats, so any way out of the water has to put it back.
        Assert.Equal(0f, s.body.gravityScale);
        s.HoldStick(1f);
        s.Frame();
        Assert.Equal(States.swim, s.State);
        Assert.Equal(2f, s.Vx);
        s.HoldStick(0f);
        // Moved straight from the water to the floor, so one frame has to notice the exit, choose
        // idle and restore gravity. A late restore would leave him floating on land.
        s.player.transform.position = new Vector3(0f, 0.05f, 0f);
        s.Frame();
        Assert.Equal(States.idle, s.State);
        Assert.Equal(s.player.bodyGravity, s.body.gravityScale);
    }

    [Fact]
    public void In_a_map_s_water_he_swims_with_his_body_under_the_surface()
    {
        var s = OnFloor();
        // the pond: x 5 to 15, from y 0 up to its surface at 5, drawn above a bottom of its own
        PlayerScene.Block("PondBottom", 60f, 80f, -6f, -5f, Layers.Ground, Constants.GROUND_TAG);
        string fixtures = System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", "content");
        var map = new TiledMapReader(fixtures, LevelTypes.Known).Read("maps/water.tmj");
        var o = map.ObjectsOfType("Water")[0];
        Assert.True(LevelTypes.TryGet(o.type, out var make, out _, out _));
        var level = new GameObject("Level");
        // Shifts the map's pond to x 65 to 75 and its surface from 5 to 0, clear of the scene's
        // own floor and water.
        level.transform.position = new Vector3(60f, -5f, 0f);
        make(map, o, level.transform);

        // dropped in from above, he sinks to his chest and swims there
        s.player.transform.position = new Vector3(70f, 4f, 0f);
        s.Until(() => s.State == States.swimIdle);
        // A further second shows that he stays afloat at that depth and does not bob out or sink.
        s.Frames(64);
        Assert.Equal(States.swimIdle, s.State);
        float surface = 0f;
        // He should float with his position about 0.9 below the surface, give or take 0.15.
        Assert.InRange(surface - s.Position.Y, 0.9f - 0.15f, 0.9f + 0.15f);
    }

    [Fact]
    public void A_swim_jump_adds_half_a_jump()
    {
        var s = new PlayerScene(new Vector3(40f, 3f, 0f));
        s.Until(() => s.State == States.swimIdle);
        s.Frames(5);
        s.TapJump();
        Assert.Equal(States.jumping, s.State);
        // The swimming flag drops with the jump, so the water he is still in does not take hold of
        // him again at once.
        Assert.False(s.player.isSwim);
        s.Frame();
        // A wide range, since one frame may or may not include a physics step that slows him.
        Assert.InRange(s.body.velocity.Y, 5f, 7.5f);
    }

    [Theory]
    // frames afloat before the jump: each meets the physics steps at another phase
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_swim_jump_rises_through_the_water_on_its_push_and_gravity_takes_him_once_he_is_out(int wait)
    {
        var s = new PlayerScene(new Vector3(40f, 3f, 0f));
        s.Until(() => s.State == States.swimIdle);
        // Waiting a few more frames moves the jump to another point between physics steps, so the
        // height reached must not depend on that timing.
        s.Frames(wait);
        float floated = s.Position.Y, peak = floated;
        s.TapJump();
        for (int i = 0; i < 40; i++)
        {
            // Checked before each frame: swimming while still moving up would mean that the water
            // had cut the jump short.
            Assert.False(s.player.isSwim && s.body.velocity.Y > 0f, "the water caught him on his way up");
            peak = MathF.Max(peak, s.Position.Y);
            s.Frame();
        }
        // about a unit through the water at the push's speed, then as high again in the air
        Assert.InRange(peak - floated, 1.6f, 2.4f);
    }

    [Fact]
    public void One_jump_gets_him_out_of_the_water_over_a_bank_a_little_higher_than_his_waist()
    {
        const float BankTop = PlayerScene.WaterTop + 1.35f;
        var s = new PlayerScene(new Vector3(42f, 3f, 0f));
        // Starts right at the water's edge and goes down to its bottom, so he faces a solid side
        // and can only get out over the top.
        PlayerScene.Block("Bank", PlayerScene.WaterRight, PlayerScene.WaterRight + 40f, PlayerScene.WaterBottom, BankTop, Layers.Ground, Constants.GROUND_TAG);
        s.Until(() => s.State == States.swimIdle);
        s.HoldStick(1f);
        // Swims to within 2 units of the bank first, since the test allows a single jump.
        s.Until(() => s.Position.X > PlayerScene.WaterRight - 2f);
        s.TapJump();
        // All three must hold together: past the edge, at the bank's height and standing. Passing
        // over it in the air is not enough.
        s.Until(() => s.Position.X > PlayerScene.WaterRight + 0.5f && MathF.Abs(s.Position.Y - BankTop) < 0.1f && s.player.isGrounded, 1.5f);
    }

    [Fact]
    public void Hanging_on_a_ledge_waits_for_jump_then_climbs_without_jumping()
    {
        var s = OnFloor();
        var ledge = new GameObject("Ledge");
        ledge.transform.position = new Vector3(5f, 1f, 0f);
        var trigger = ledge.AddComponent<Gravewood.Engine.Physics.BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(1f, 1f);
        var marker = new GameObject("HangPoint");
        marker.transform.position = new Vector3(5f, 0.05f, 0f);
        var hang = ledge.AddComponent<LedgeHang>();
        // The marker is where he is held, which may differ from the trigger that catches him.
        hang.playerPosition = marker.transform;
        var camera = new GameObject("Camera").AddComponent<CameraFollowPlayer>();
        hang.mainCamera = camera;
        // Both need the same camera: the ledge takes it over while he hangs, and the player takes
        // it back when he climbs.
        s.player.mainCamera = camera;

        s.HoldStick(1f);
        s.Until(() => s.State == States.edgeIdle);
        Assert.Same(ledge.transform, camera.follow);
        Assert.Equal("edgeIdle", s.player.animation.AnimationState.GetCurrent(0)!.Animation.name);
        // The stick is still pushed toward the ledge here, so these frames show that direction
        // alone neither moves him nor starts the climb.
        s.Frames(10);
        Assert.Equal(States.edgeIdle, s.State);
        Assert.Equal(0f, s.Vx);

        s.TapJump();
        Assert.Equal(States.edgeClimb, s.State);
        Assert.Same(s.player.transform, camera.follow);
        s.Frame();
        // The same button starts a jump elsewhere; a velocity under 1 shows that no jump push was
        // added to the climb.
        Assert.True(s.body.velocity.Y < 1f, "a climb is not a jump");
        s.Until(() => s.State == States.idle, 2f);
    }

    [Fact]
    public void A_ledge_from_a_map_holds_the_player_at_its_top_and_the_climb_ends_standing_on_it()
    {
        var s = OnFloor();
        var camera = new GameObject("Camera").AddComponent<CameraFollowPlayer>();
        s.player.mainCamera = camera;
        // a block from x 8 to 12, its top at 3; the map's ledge zone spans x 7 to 9 and y 0 to 3
        PlayerScene.Block("LedgeBlock", 8f, 12f, 0f, 3f, Layers.Ground, Constants.GROUND_TAG);
        string fixtures = System.IO.Path.Combine(AppContext.BaseDirectory, "fixtures", "content");
        var map = new TiledMapReader(fixtures, LevelTypes.Known).Read("maps/ledge.tmj");
        var o = map.ObjectsOfType("Ledge")[0];
        Assert.True(LevelTypes.TryGet(o.type, out var make, out _, out _));
        // Makes the ledge object from the map entry as a child of the level, which stays at the
        // origin, so the map's coordinates are also the world's.
        var ledge = make(map, o, new GameObject("Level").transform);

        s.HoldStick(1f);
        s.Until(() => s.State == States.edgeIdle);
        s.HoldStick(0f);
        Assert.Same(ledge.transform, camera.follow);
        s.Frames(10);
        // Held at the block's near edge, x 8, and at the height of its top, y 3.
        Assert.InRange(s.Position.X, 7.95f, 8.05f);
        Assert.InRange(s.Position.Y, 2.95f, 3.1f);

        s.TapJump();
        s.Until(() => s.State == States.idle, 2f);
        // Almost half a second after the climb, he would have dropped from 3 if it had left him
        // beside the block.
        s.Frames(30);
        Assert.InRange(s.Position.Y, 2.9f, 3.1f);
        Assert.InRange(s.Position.X, 7.8f, 8.5f);
    }

    [Fact]
    public void A_ledge_grabbed_on_the_way_up_holds_the_player_at_its_marker()
    {
        var s = OnFloor();
        var ledge = new GameObject("Ledge");
        // The zone covers y 2.5 to 3.5, and a jump rises to about 4, so he enters it while still
        // moving up.
        ledge.transform.position = new Vector3(0f, 3f, 0f);
        var trigger = ledge.AddComponent<Gravewood.Engine.Physics.BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(2f, 1f);
        var marker = new GameObject("HangPoint");
        marker.transform.position = new Vector3(0.5f, 3.5f, 0f);
        ledge.AddComponent<LedgeHang>().playerPosition = marker.transform;

        s.TapJump();
        s.Until(() => s.State == States.edgeIdle);
        // He is put exactly on the marker's height, and not left where the trigger caught him.
        Assert.Equal(3.5f, s.Position.Y, 3);
        // the jump's speed does not carry him on up past the ledge while he hangs
        float top = 0f;
        for (int i = 0; i < 20; i++)
        {
            s.Frame();
            top = MathF.Max(top, s.Position.Y);
        }
        Assert.Equal(States.edgeIdle, s.State);
        // Allows 0.1 above the marker; speed kept from the jump would take him well beyond that.
        Assert.True(top < 3.6f, $"flung up to {top} while hanging");
    }

    [Fact]
    public void The_tutorial_counts_only_full_deflections_and_asks_for_the_jump_once_both_are_done()
    {
        var s = OnFloor();
        // Neither 0.9 nor -0.99 is a full push, so both directions must stay unrecorded.
        s.HoldStick(0.9f);
        s.Frames(3);
        s.HoldStick(-0.99f);
        s.Frames(3);
        Assert.False(Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF));
        Assert.False(Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF));
        s.HoldStick(1f);
        s.Frame();
        Assert.True(Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF));
        s.HoldStick(-1f);
        s.Frame();
        Assert.True(Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF));
        Assert.False(Constants.CheckTutorialPref(Constants.JUMP_PREF));
        s.HoldStick(0f);
        s.TapJump();
        Assert.False(Constants.CheckTutorialPref(Constants.JUMP_PREF)); // the first jump is not the lesson
        s.Frames(10);
        // The second tap comes while he is in the air, and this is the one that records the jump.
        s.TapJump();
        Assert.True(Constants.CheckTutorialPref(Constants.JUMP_PREF));
    }

    [Fact]
    public void A_finished_tutorial_records_no_steps()
    {
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, "1");
        var s = OnFloor();
        s.HoldStick(1f);
        s.Frames(2);
        // Asks for the key itself, so a step written with any value at all would be caught.
        Assert.False(Preferences.HasKey(Constants.MOVEMENT_RIGHT_PREF));
    }

    [Fact]
    public void Aiming_sets_three_diagonals_and_adds_for_down_left()
    {
        var s = OnFloor();
        var bones = new[] { s.player.neck!, s.player.leftShoulder!, s.player.rightShoulder! };
        s.HoldStick(1f, 1f);
        s.Frame();
        // Up and forward sets the neck and both shoulders to 135 outright, whatever the animation
        // had posed.
        Assert.All(bones, b => Assert.Equal(135f, b.rotation));
        s.HoldStick(1f, -1f);
        s.Frame();
        Assert.All(bones, b => Assert.Equal(225f, b.rotation));
        s.HoldStick(0f, 0f);
        // A centred stick for three frames lets the animation pose the bones again, giving a base
        // without any aim in it.
        s.Frames(3);
        var posed = Array.ConvertAll(bones, b => b.rotation);
        s.HoldStick(-1f, -1f);
        s.Frame();
        // Down-left is added to the pose: a bone posed at 10 would go to 325. The small tolerance
        // covers float rounding.
        for (int i = 0; i < bones.Length; i++) Assert.Equal(posed[i] + 315f, bones[i].rotation, 3);
    }

    [Fact]
    public void The_aimed_arm_carries_the_muzzle_so_bullets_leave_along_it()
    {
        var s = OnFloor();
        s.HoldStick(1f, 1f);
        s.Frames(2);
        var right = s.player.pistolBulletPosition!.right;
        // 135 in the arm's mirrored frame points up and forward
        Assert.True(right.X > 0.5f && right.Y > 0.5f, $"muzzle points {right}");
    }

    [Fact]
    public void A_double_jump_against_the_facing_turns_him_and_reverses_the_take_off_speed()
    {
        var s = OnFloor();
        s.HoldStick(1f);
        s.Frames(5);
        s.TapJump();
        s.HoldStick(-1f);
        // No separate frame runs between turning the stick and this tap, so the turn has to come
        // with the double jump.
        s.TapJump();
        Assert.Equal(States.doubleJump, s.State);
        Assert.True(s.player.FacesLeft());
        Assert.Equal(-7f, s.player.originJumpSpeed);
        // The take-off speed keeps its size and takes the new direction: 7 becomes -7.
        Assert.Equal(-7f, s.player.jumpSpeed);
        s.Frame();
        Assert.Equal(-7f, s.Vx);
        // no steering in a double jump: letting go keeps the speed
        s.HoldStick(0f);
        s.Frame();
        Assert.Equal(-7f, s.Vx);
    }

    [Theory]
    [InlineData(KeyCode.Space, null, States.jumping)]
    [InlineData(null, PadButton.A, States.jumping)]
    [InlineData(KeyCode.R, null, States.rolling)]
    [InlineData(null, PadButton.RightShoulder, States.rolling)]
    public void Keyboard_and_gamepad_reach_the_controls(KeyCode? key, PadButton? pad, States expected)
    {
        var s = OnFloor();
        // Written into the raw input arrays, below the scripted controls, so that the binding from
        // key or pad button to action is tested too.
        if (key is KeyCode k) InputSystem.Raw.keys[(int)k] = true;
        if (pad is PadButton p) InputSystem.Raw.pad[(int)p] = true;
        s.Frame();
        Assert.Equal(expected, s.State);
        // The raw input is shared, so a key left down would carry over into the next test.
        InputSystem.Raw.Clear();
    }

    [Fact]
    public void Once_the_game_is_over_he_reads_no_input()
    {
        var s = OnFloor();
        // Set once he is standing idle, so anything but idle afterwards would come from the stick
        // or the jump below.
        s.manager.gameState = SceneManger.GameStates.gameOver;
        s.HoldStick(1f);
        s.TapJump();
        s.Frames(10);
        Assert.Equal(States.idle, s.State);
        Assert.Equal(0f, s.Vx);
        Assert.Equal(0f, s.Position.X, 2);
    }
}
