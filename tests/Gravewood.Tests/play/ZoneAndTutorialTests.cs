/*
 * Exercises the parts of the game scene that depend on where the player stands: zoom zones, the
 * following camera and its backdrop, trigger areas, the respawn light and the tutorial's steps.
 * The tests build zones or a lure object in the running scene, move the player or the lure, let
 * frames pass and then read the camera's size and view, the manager's state or the panels. The
 * order of building, waiting, moving and waiting again matters, because the triggers and the
 * camera react as frames run. Reloading tests compare the manager they started with against the
 * current singleton.
 */
using System;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Rendering;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;
using static Gravewood.SceneManger;

namespace Gravewood.Tests.Play;

/// <summary>Zoom zones, the respawn light's fall, and the tutorial's steps, in the running game scene.</summary>
public sealed class ZoneAndTutorialTests : GameSceneHarness
{
    const float Floor = LevelCatalogue.FloorY; // where the stand-ins' floor is, as the maps'
    /// <summary>
    /// Builds a trigger box 4 wide and 6 high centred on the given point, and returns its
    /// controller so a test can read the zoom flags. At x = 12 it reaches from 10 to 14. The static
    /// body keeps the zone in place, and isTrigger lets the player walk through it.
    /// </summary>
    static ZoomInController Zone(Vector3 at)
    {
        var go = new GameObject("ZoomZone");
        go.transform.position = at;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4f, 6f);
        box.isTrigger = true;
        var zone = go.AddComponent<ZoomInController>();
        zone.increament = 2f;
        zone.timeLerp = 2f;
        return zone;
    }

    // a resting body sleeps; the player's own movement keeps it awake
    static void MoveTo(SceneManger m, float x)
    {
        // One unit above the floor, so he drops onto it rather than starting inside it. Zones
        // centred at Floor + 2 reach down to Floor - 1 and therefore hold him both in the air and
        // after he lands.
        m.player!.transform.position = new Vector3(x, Floor + 1f, -1f);
        m.player.GetComponent<Rigidbody2D>()!.WakeUp();
    }

    /// <summary>
    /// The player leaves after half a second, while the view is still widening, so the turn back
    /// has to start from a size in between and not from the wide limit.
    /// </summary>
    [Fact]
    public void A_zoom_zone_widens_the_view_while_the_player_is_in_it_and_turns_back_when_he_leaves_early()
    {
        var m = Playing();
        var cam = Camera.main!;
        var zone = Zone(new Vector3(12f, Floor + 2f, 0f));
        // Gives the new zone two frames in the scene before the player is put into it.
        Frames(2);
        MoveTo(m, 12f);
        Until(() => zone.shouldZoomOut, 1f);
        Seconds(0.5f);
        float widened = cam.orthographicSize;
        Assert.InRange(widened, 9.2f, 13.5f);
        MoveTo(m, 2f);
        Until(() => zone.shouldZoomIn, 1f);
        Assert.False(zone.shouldZoomOut);
        Until(() => cam.orthographicSize <= ZoomInController.NarrowSize, 10f);
        // The narrowing may end slightly past its limit, by the size of its last step, hence the
        // room below 9.
        Assert.InRange(cam.orthographicSize, 8.8f, 9f);
    }

    /// <summary>
    /// Leaving one zone asks for a narrow view just as the neighbour asks for a wide one. The wide
    /// request has to win, or the view would flicker at the seam.
    /// </summary>
    [Fact]
    public void Zones_side_by_side_hold_the_wide_view_between_them_and_narrow_it_once_he_is_in_neither()
    {
        var m = Playing();
        var cam = Camera.main!;
        var left = Zone(new Vector3(12f, Floor + 2f, 0f));
        var right = Zone(new Vector3(16f, Floor + 2f, 0f)); // the two touch at x = 14
        Frames(2);
        MoveTo(m, 12f);
        Seconds(0.5f);
        // across into the right-hand zone, and back: the view only ever widens
        foreach (float x in new[] { 16f, 12f, 16f })
        {
            MoveTo(m, x);
            // Taken right after the move and before the next frame, so a dip in the very first
            // frame of the crossing counts too.
            float last = cam.orthographicSize;
            for (int i = 0; i < 128; i++)
            {
                Frames(1);
                // Compared with the frame before, not with the start, which catches a brief
                // narrowing that a later widening would hide. The small allowance is for float
                // rounding.
                Assert.True(cam.orthographicSize >= last - 1e-4f, $"at x {x} the view narrowed from {last} to {cam.orthographicSize}");
                last = cam.orthographicSize;
            }
        }
        Until(() => cam.orthographicSize >= ZoomInController.WideSize, 10f);
        // The last crossing ends at x = 16, in the right-hand zone. That one must hold the view,
        // and the left one must have dropped its wish to narrow.
        Assert.True(right.shouldZoomOut && !left.shouldZoomIn);
        MoveTo(m, 2f);
        Until(() => cam.orthographicSize <= ZoomInController.NarrowSize, 10f);
        Assert.InRange(cam.orthographicSize, 8.8f, 9f);
    }

    /// <summary>
    /// The camera is read straight after Play without further waiting, so it must have been placed
    /// at its resting point and not be gliding there from elsewhere.
    /// </summary>
    [Fact]
    public void A_level_opens_with_the_camera_at_rest_over_the_player()
    {
        var m = Play(level: 4);
        var cam = Camera.main!.transform.position;
        var p = m.player!.transform.position;
        Assert.Equal(p.X, cam.X, 2);
        Assert.Equal(p.Y + 3f, cam.Y, 2); // where the follow settles: 3 units over the feet
    }

    [Fact]
    public void A_jump_leaves_the_view_on_the_ground_until_the_player_rises_far_above_it()
    {
        var m = Playing(level: 4);
        var cam = Camera.main!.transform;
        var player = m.player!.GetComponent<Player>()!;
        // He has to be on the ground, and the camera settled for a moment, before the standing
        // height is taken as the base for the comparisons below.
        Until(() => player.isGrounded, 3f);
        Seconds(1.5f);
        float standing = cam.position.Y, feet = m.player!.transform.position.Y, top = feet;
        // a real jump: Space down for a few frames, then watch the view until he is at its top
        InputSystem.Raw.keys[(int)Engine.KeyCode.Space] = true;
        // The key is held for three frames and then let go, so the jump comes through the input
        // path and not through a call on the player.
        Frames(3);
        InputSystem.Raw.keys[(int)Engine.KeyCode.Space] = false;
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            top = MathF.Max(top, m.player!.transform.position.Y);
            Assert.InRange(cam.position.Y, standing - 0.05f, standing + 0.05f);
        }
        // Guards the loop above: a view that stays still proves nothing if he never left the
        // ground.
        Assert.True(top > feet + 1f, $"no jump: the feet went from {feet} to {top}");
        // Lifts him past RiseBand by three units more, beyond the height up to which the view
        // stays down. Twelve frames are then enough for the camera to have risen clearly, though
        // not necessarily to have caught up.
        m.player!.transform.position += new Vector3(0f, CameraFollowPlayer.RiseBand + 3f, 0f);
        Frames(12);
        Assert.True(cam.position.Y > standing + 1.5f, $"the view stayed at {cam.position.Y} under a player {CameraFollowPlayer.RiseBand + 5f} units up");
    }

    /// <summary>
    /// The left, right and lower edges are limits for the view, while the top is open. The bounds
    /// come from the level object itself, and the width check makes sure they are not an empty
    /// rectangle.
    /// </summary>
    [Fact]
    public void The_view_stays_inside_the_level_at_its_sides_and_bottom_at_any_zoom()
    {
        var m = Playing(level: 4);
        var cam = Camera.main!;
        var follow = cam.GetComponent<CameraFollowPlayer>()!;
        var bounds = follow.levelBounds;
        Assert.Equal(m.levelObject!.GetComponent<EnvoirentmentController>()!.bounds, bounds);
        Assert.True(bounds.width > 0f);
        var lure = new GameObject("Lure");
        // A bare object with no body takes the player's place as target, so it can be put far
        // outside the level without physics moving it.
        follow.target = lure;
        // Two spots lie beyond the lower left and right, and one lies above the level. The one
        // above comes last because the closing assertion reads the camera where that spot left it.
        foreach (var (x, y) in new[] { (bounds.x - 50f, -30f), (bounds.xMax + 50f, -30f), (bounds.center.X, bounds.yMax + 40f) })
            foreach (float size in new[] { ZoomInController.NarrowSize, ZoomInController.WideSize })
            {
                lure.transform.position = new Vector3(x, y, 0f);
                cam.orthographicSize = size;
                // Lets the follow settle, as the camera approaches its target over time. Both
                // zooms matter because a wider view must stop further from the edge.
                Seconds(3f);
                var view = cam.viewRect;
                Assert.True(view.xMin >= bounds.x - 1e-3f && view.xMax <= bounds.xMax + 1e-3f && view.yMin >= bounds.y - 1e-3f,
                    $"at zoom {size}, following ({x}, {y}): the view {view} shows past the level {bounds}");
            }
        // above the level is open sky: the camera follows up there
        Assert.True(cam.transform.position.Y > bounds.yMax);
    }

    /// <summary>
    /// The level bounds are replaced by a rectangle 1000 long, so the layers are tried over a far
    /// longer run than the loaded level offers.
    /// </summary>
    [Fact]
    public void The_backdrop_covers_every_view_from_pit_to_treetop_along_the_longest_level()
    {
        Playing(level: 4);
        var cam = Camera.main!;
        var follow = cam.GetComponent<CameraFollowPlayer>()!;
        follow.levelBounds = new Rect(0f, 0f, 1000f, 60f);
        var lure = new GameObject("Lure");
        follow.target = lure;
        // the opaque parts: the far layer's copies and the ground that goes on under the far and near layers
        var opaque = GameObject.Find("Background")!.GetComponentsInChildren<SpriteRenderer>()
            .Where(r => r.gameObject.name.StartsWith("bg/far/", StringComparison.Ordinal) || r.gameObject.name == "ground").ToList();
        foreach (float x in new[] { 20f, 350f, 700f, 980f })
            foreach (float y in new[] { 2f, Floor, Floor + 15f, 55f })
                foreach (float size in new[] { ZoomInController.NarrowSize, ZoomInController.WideSize })
                {
                    lure.transform.position = new Vector3(x, y, 0f);
                    cam.orthographicSize = size;
                    // Jumps the camera to the lure instead of waiting for the follow, which keeps
                    // the 32 combinations quick. The frame after it gives the backdrop time to
                    // move with the camera.
                    follow.SnapToTarget();
                    Frames(1);
                    // Above the far layer's highest edge open sky is expected, so points up there
                    // need no cover. It is worked out for every view because the layers move, and
                    // Max throws if no far layer is found.
                    float skyFrom = opaque.Where(r => r.gameObject.name.StartsWith("bg/far/", StringComparison.Ordinal)).Max(r => r.bounds.max.Y);
                    var view = cam.viewRect;
                    // Samples a grid of 13 by 7 points, edges included, which makes 91 points for
                    // each view.
                    for (int i = 0; i <= 12; i++)
                        for (int j = 0; j <= 6; j++)
                        {
                            var p = new Vector3(view.x + view.width * i / 12f, view.y + view.height * j / 6f, 0f);
                            // A point counts as covered when a single opaque piece contains it,
                            // with the edges included so that pieces that meet exactly leave no
                            // gap between them.
                            bool covered = p.Y > skyFrom || opaque.Any(r => r.bounds.min.X <= p.X && p.X <= r.bounds.max.X && r.bounds.min.Y <= p.Y && p.Y <= r.bounds.max.Y);
                            Assert.True(covered, $"following ({x}, {y}) at zoom {size}: the view shows bare sky at ({p.X:0.#}, {p.Y:0.#})");
                        }
                }
    }

    /// <summary>
    /// A second sun would appear if the sky picture were repeated along with the layers, so the
    /// number of sun sprites is checked first.
    /// </summary>
    [Fact]
    public void The_sky_shows_its_one_sun_whole_at_every_zoom()
    {
        Playing();
        var cam = Camera.main!;
        var suns = GameObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.sprite?.name == "bg/sun").ToList();
        Assert.Single(suns);
        foreach (float size in new[] { ZoomInController.NarrowSize, ZoomInController.WideSize })
        {
            cam.orthographicSize = size;
            Frames(1);
            var view = cam.viewRect;
            // the picture is the far layer's whole canvas; the light is the part of it the bake kept
            var canvas = suns[0].bounds;
            var trim = suns[0].sprite!.trim;
            // World units per picture pixel, used to turn the trimmed margins into distances. With
            // a canvas 20 units wide and 1000 pixels across, k is 0.02, and a left trim of 100
            // pixels moves the edge in by 2 units.
            float k = (canvas.max.X - canvas.min.X) / suns[0].sprite!.pixelWidth;
            // The trim holds left, bottom, right and top in X, Y, Z and W, so the first two are
            // added to the canvas's minimum and the last two taken off its maximum.
            float x0 = canvas.min.X + trim.X * k, x1 = canvas.max.X - trim.Z * k, y0 = canvas.min.Y + trim.Y * k, y1 = canvas.max.Y - trim.W * k;
            Assert.True(x0 > view.xMin && x1 < view.xMax && y0 > view.yMin && y1 < view.yMax,
                $"at zoom {size} the sun at ({x0}, {y0})..({x1}, {y1}) is not whole in the view {view}");
        }
    }

    /// <summary>
    /// Fifteen seconds is more than the widening needs, so a view without a stop would have gone
    /// well past the limit by then.
    /// </summary>
    [Fact]
    public void A_zone_the_player_stays_in_stops_at_its_limit()
    {
        var m = Playing();
        var cam = Camera.main!;
        Zone(new Vector3(2f, Floor + 2f, 0f));
        MoveTo(m, 2f);
        Seconds(15f);
        // the last step may overshoot the limit by one step
        Assert.InRange(cam.orthographicSize, ZoomInController.WideSize, ZoomInController.WideSize + 0.1f);
    }

    /// <summary>
    /// The state is set to saving by hand, so that the later change to playing can be credited to
    /// the light.
    /// </summary>
    [Fact]
    public void The_respawn_light_falls_past_the_player_stops_and_hands_play_back()
    {
        var m = Playing();
        m.gameState = GameStates.saving;
        m.EnableRespawningLight();
        Frames(1);
        var light = GameObject.FindObjectOfType<RespawningLightController>()!;
        float playerY = m.player!.transform.position.Y;
        // The light starts about ten units above the player.
        Assert.InRange(light.transform.position.Y, playerY + 9f, playerY + 11f);
        Until(() => light.isStopped, 5f);
        // It comes to rest below him, at least half a unit under the height he had when it
        // appeared.
        Assert.True(light.transform.position.Y < playerY - 1f + 0.5f);
        // Stopping does not yet resume play: the light rests for about 1.8 seconds more before it
        // changes the state.
        Assert.Equal(GameStates.saving, m.gameState);
        float resumed = Until(() => m.gameState == GameStates.playing, 4f);
        Assert.InRange(resumed, 1.7f, 1.95f);
        // Destruction may take effect at the end of a frame, so one more is run before looking.
        // Either the component or its whole object being gone is accepted.
        Frames(1);
        Assert.True(light.IsDestroyed || light.gameObject.IsDestroyed);
    }

    /// <summary>
    /// Calls the step methods directly, to check what each one shows, hides and sets on the
    /// animator without having to earn the step by playing.
    /// </summary>
    [Fact]
    public void The_tutorial_leads_from_moving_to_jumping_to_shooting_then_hands_over()
    {
        var m = Play(level: 1, tutorialDone: false);
        var t = GameObject.Find("TutorialPanel")!.GetComponent<TutorialController>()!;
        t.ChangeToJump();
        Assert.True(Shown("JumpHint") && Shown("Jump"));
        Assert.False(Shown("MoveHint"));
        Assert.True(t.tutorialAnimator!.GetBool(TutorialController.ANIM_JUMP_BOOL));
        t.ChangeToShoot();
        Assert.True(Shown("ShootHint") && Shown("Fire"));
        Assert.False(Shown("JumpHint"));
        Assert.True(t.tutorialAnimator.GetBool(TutorialController.ANIM_SHOOT_BOOL));
        t.ShowReadyMessage();
        // The tutorial is stored as complete when the ready message appears, about 3.6 seconds
        // before the loading panel takes over.
        Assert.Equal(Constants.OK, Preferences.GetString(Constants.TUTORIAL_COMPLETE_PREF));
        Assert.True(Shown("ReadyMessage"));
        float handed = Until(() => Shown("LoadingPanel"), 5f);
        Assert.InRange(handed, 3.4f, 3.8f);
        Assert.False(Shown("TutorialPanel"));
        Assert.True(Shown("ForestLevel02"));
        Assert.True(Shown("Coins") && Shown("PauseButton"));
        Until(() => m.gameState == GameStates.playing, 6f);
    }

    /// <summary>
    /// Tries points four units apart over the whole reference canvas and asks both rectangles about
    /// each, so it tests the areas that react to a tap, not the pictures drawn.
    /// </summary>
    [Fact]
    public void The_tutorial_s_skip_button_lies_clear_of_the_pause_button()
    {
        Play(level: 1, tutorialDone: false);
        var skip = GameObject.Find("SkipButton")!.GetComponent<RectTransform>()!;
        // hidden while the lesson runs, where a player still reaches for it
        var pause = GameObject.Find("GamePanel")!.transform.Find("PauseButton")!.GetComponent<RectTransform>()!;
        // the canvas is letterboxed whole into any window, so apart here is apart at every size
        for (float x = 0f; x <= Canvas.ReferenceWidth; x += 4f)
            for (float y = 0f; y <= Canvas.ReferenceHeight; y += 4f)
            {
                var p = new Vector2(x, y);
                Assert.False(skip.Contains(p) && pause.Contains(p), $"a tap at ({x}, {y}) meets both the skip and the pause button");
            }
    }

    /// <summary>
    /// Each step must react to its own action alone. Fire and jumps are tried too early first, then
    /// the stick, the double jump and the shot each move the tutorial on by one step.
    /// </summary>
    [Fact]
    public void Jump_and_fire_count_only_at_their_own_steps_and_both_buttons_show_when_the_level_begins()
    {
        var m = Play(level: 1, tutorialDone: false);
        var t = GameObject.Find("TutorialPanel")!.GetComponent<TutorialController>()!;
        var stick = TouchControls.GetJoystick(Constants.JOYSTICK);
        var jump = TouchControls.GetButton(Constants.JUMP_BUTTON);
        var fire = TouchControls.GetButton(Constants.FIRE_BUTTON);
        void Tap(TouchButton b)
        {
            // Held for two frames and then released, so the game sees a press and a release. The
            // pause afterwards keeps two taps from running into one.
            b.SetScriptHeld(true);
            Frames(2);
            b.SetScriptHeld(false);
            Seconds(0.3f);
        }
        // The second tap comes about 0.3 seconds after the first, while he is still in the air,
        // and the longer wait lets him land before the next action.
        void DoubleJump()
        {
            Tap(jump);
            Tap(jump);
            Seconds(1.5f);
        }
        Seconds(0.5f);

        // the keyboard's Jump and Fire reach the buttons the move step still hides
        Tap(fire);
        DoubleJump();
        Assert.Equal(TutorialController.TutorialSteps.move, t.step);
        Assert.True(Shown("MoveHint"));
        stick.SetScriptedValue(new Vector2(1f, 0f));
        Seconds(0.3f);
        stick.SetScriptedValue(new Vector2(-1f, 0f));
        Seconds(0.3f);
        stick.SetScriptedValue(Vector2.Zero);
        Seconds(0.5f);
        Assert.Equal(TutorialController.TutorialSteps.jump, t.step);

        // The shot is tried at the jump step as well, since counting it there would skip a lesson.
        Tap(fire);
        Assert.Equal(TutorialController.TutorialSteps.jump, t.step);
        Assert.False(Shown("ReadyMessage"));
        DoubleJump();
        Assert.Equal(TutorialController.TutorialSteps.shoot, t.step);
        Tap(fire);
        Assert.Equal(TutorialController.TutorialSteps.ready, t.step);

        Until(() => m.gameState == GameStates.playing, 10f);
        Assert.True(Shown("Jump") && Shown("Fire"));
    }

    /// <summary>
    /// The wording is checked because a promise of a higher leap for holding the key would tell the
    /// player something wrong. The device is set before the panel is opened, so the text is made
    /// for the keyboard.
    /// </summary>
    [Fact]
    public void The_jump_hint_promises_no_higher_leap_and_names_the_key()
    {
        Play(level: 0);
        // the hint names the device in use: here the keyboard
        Input.lastDevice = InputDevice.Keyboard;
        // The panel starts out hidden, so the search has to include inactive objects.
        var panel = GameObject.FindObjectOfType<JumpPanelController>(includeInactive: true)!;
        panel.gameObject.SetActive(true);
        Frames(1);
        string text = panel.transform.Find("JumpBox")!.Find("Text")!.gameObject.GetComponent<Text>()!.text;
        Assert.StartsWith("Press Space to jump.", text);
        Assert.Contains("double-jump", text);
        Assert.DoesNotContain("Hold", text);
    }

    /// <summary>
    /// The sprite is compared with the goal's own colour, not a fixed one, so the colour can be
    /// changed in the level without breaking this.
    /// </summary>
    [Fact]
    public void Reaching_the_level_end_lights_the_goal_and_starts_the_celebration()
    {
        var m = Playing(level: 0);
        var end = GameObject.Find("LevelEnd")!;
        MoveTo(m, end.transform.position.X);
        Until(() => end.GetComponent<LevelClearedController>()!.isTriggered, 1f);
        Assert.True(end.GetComponent<Goal>()!.hit);
        Assert.Equal(end.GetComponent<Goal>()!.color, end.GetComponent<SpriteRenderer>()!.color);
    }

    /// <summary>
    /// The zone covers x from 11 to 13, away from the player at first.
    /// </summary>
    [Fact]
    public void A_restart_trigger_reloads_the_scene_when_the_player_walks_in()
    {
        var m = Playing(level: 2);
        var go = new GameObject("RestartZone");
        go.transform.position = new Vector3(12f, Floor + 1f, 0f);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 4f);
        box.isTrigger = true;
        go.AddComponent<LevelRestart>();
        Frames(2);
        // The zone has been in the scene for two frames and nothing has reloaded, so what follows
        // is due to the player walking in.
        Assert.Same(m, M);
        MoveTo(m, 12f);
        Until(() => SceneManger.sceneMangerSingleTone != m, 1f);
        Assert.Equal(2, M.level);
    }

    /// <summary>
    /// With no video ready, SaveMe has no continue to offer and goes to the game over within a
    /// second.
    /// </summary>
    [Theory]
    [InlineData("BeardyBuck")]
    [InlineData("PamelaFrost-03")]
    public void The_game_over_panel_shows_the_character_in_the_chosen_skin(string skin)
    {
        Preferences.SetString(Constants.SELECTED_SKIN, skin);
        var m = Playing();
        AdStandIn.videosReady = false;
        m.SaveMe();
        Until(() => m.gameState == GameStates.gameOver, 1f);
        // Leaves the panel's character a moment to be set up before its skin is read. The player's
        // own skeleton is checked too, so the two cannot differ.
        Seconds(0.05f);
        var character = GameObject.Find("GameOverCharacter")!.GetComponent<Gravewood.Engine.Animation.SkeletonAnimation>()!;
        Assert.Equal(skin, character.skeleton.Skin!.name);
        Assert.Equal(skin, m.playerAnimation!.skeleton.Skin!.name);
    }

    /// <summary>
    /// Half a turn about the vertical axis makes him face left. The comparison is exact and no
    /// frame runs in between, so skipping has to set the rotation outright: another half turn would
    /// not give exactly the identity.
    /// </summary>
    [Fact]
    public void A_player_left_facing_left_by_the_tutorial_starts_the_level_facing_right()
    {
        var m = Play(tutorialDone: false);
        m.player!.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Press("SkipButton");
        Assert.Equal(Quaternion.Identity, m.player.transform.rotation);
    }
}
