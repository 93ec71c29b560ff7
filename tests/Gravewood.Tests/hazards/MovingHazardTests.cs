/*
 * Runs hazards that move by themselves through simulated frames and compares where they end up
 * with sequences worked out by hand. The first tests need no player: they place markers, add a
 * controller, and read the position or angle back after the frames have run. The later ones settle
 * a real player first and then bring him, or a tagged stand-alone collider, into contact with a
 * saw, mace or platform. Those check health, state and transform parent, so the level state and
 * game-over flag must be set before the contact happens.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Tests.Players;
using GameStates = Gravewood.SceneManger.GameStates;

namespace Gravewood.Tests.Hazards;

public class MovingHazardTests : HazardTestBase
{
    /// <summary>
    /// Reads the value after each frame, so the first entry is the position after one frame, not
    /// the starting one. Rounding to thousandths removes float drift and lets the sequences be
    /// compared exactly.
    /// </summary>
    static List<float> Track(Func<float> read, int frames, float dt)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Frame(dt);
            seen.Add(MathF.Round(read() * 1000f) / 1000f);
        }
        return seen;
    }

    /// <summary>
    /// The saw starts on pointB, so the first frame is spent turning and reads 0. It then climbs
    /// 0.3 a step; from 0.9 a full step would reach 1.2, so it is held at pointA's 1. The next
    /// frame turns there, which is why 1 appears twice before 0.7.
    /// </summary>
    [Fact]
    public void A_vertical_saw_stands_one_step_at_each_end_then_turns()
    {
        var saw = new GameObject("Saw");
        var c = saw.AddComponent<ChainAndSawController>();
        c.pointA = Marker("A", 0f, 1f);
        c.pointB = Marker("B", 0f, 0f);
        // it starts on pointB, the end it heads for first
        var ys = Track(() => saw.transform.position.Y, 9, Step);
        Assert.Equal(new[] { 0f, 0.3f, 0.6f, 0.9f, 1f, 1f, 0.7f, 0.4f, 0.1f }, ys);
    }

    /// <summary>
    /// Starting half a unit beyond pointB, the saw spends the first step turning and is not snapped
    /// back to 5. From then on it moves 0.25 a step to the left: six moves take it from 5.5 to 4,
    /// and the eighth frame is the turn.
    /// </summary>
    [Fact]
    public void A_horizontal_saw_pushed_past_its_right_end_turns_without_moving()
    {
        var saw = new GameObject("Saw");
        saw.transform.position = new Vector3(5.5f, 0f, 0f);
        var c = saw.AddComponent<ChainAndSawHorizontalController>();
        c.pointA = Marker("A", 4f, 0f);
        c.pointB = Marker("B", 5f, 0f);
        c.speed = 0.25f;
        var xs = Track(() => saw.transform.position.X, 8, Step);
        Assert.Equal(new[] { 5.5f, 5.25f, 5f, 4.75f, 4.5f, 4.25f, 4f, 4f }, xs);
        Assert.True(c.isDown); // turned at pointA without moving that step
    }

    /// <summary>
    /// With pointA left unset the saw must not head for pointB either, though that marker lies
    /// three units below it. The comparison is unrounded, so even a tiny drift fails.
    /// </summary>
    [Fact]
    public void A_saw_without_both_markers_stands_still()
    {
        var saw = new GameObject("Saw");
        saw.transform.position = new Vector3(2f, 3f, 0f);
        saw.AddComponent<ChainAndSawController>().pointB = Marker("B", 2f, 0f);
        Frames(20, Step);
        Assert.Equal(new Vector3(2f, 3f, 0f), saw.transform.position);
    }

    [Theory]
    // platforms step once per frame, whatever the frame's length, and keep going while paused
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    public void Platforms_ping_pong_a_fixed_distance_every_frame(bool vertical, float timeScale)
    {
        var platform = new GameObject("Platform");
        // Reads the axis the chosen controller moves along, so both directions share one expected
        // sequence.
        Func<float> along;
        if (vertical)
        {
            var c = platform.AddComponent<UpDownMovementController>();
            c.pointA = Marker("A", 0f, 0.5f);
            c.pointB = Marker("B", 0f, 0f);
            c.speed = 0.2f;
            along = () => platform.transform.position.Y;
        }
        else
        {
            var c = platform.AddComponent<RightAndLeftMovementController>();
            c.pointA = Marker("A", 0.5f, 0f);
            c.pointB = Marker("B", 0f, 0f);
            c.speed = 0.2f;
            along = () => platform.transform.position.X;
        }
        Time.timeScale = timeScale;
        var seen = Track(along, 7, 1f / 64f);
        // From 0.4 a step of 0.2 would overshoot, so the platform is held at 0.5 and the next
        // frame is spent turning. The same list has to hold with a time scale of 0, so the step
        // cannot depend on scaled time.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.5f, 0.5f, 0.3f, 0.1f }, seen);
    }

    [Fact]
    public void A_platform_under_a_moved_level_root_still_turns_at_its_ends()
    {
        // positions read back through a parent's matrix are not always bit-exact
        var root = new GameObject("Level");
        // Parenting with false keeps the local values, so platform and markers are all shifted by
        // this uneven offset and their world positions pick up rounding.
        root.transform.position = new Vector3(13.37f, -7.1f, 0f);
        var platform = new GameObject("Platform");
        platform.transform.SetParent(root.transform, false);
        var a = Marker("A", 0f, 0f); a.transform.SetParent(root.transform, false);
        var b = Marker("B", 0f, 2.9f); b.transform.SetParent(root.transform, false);
        var c = platform.AddComponent<UpDownMovementController>();
        c.pointA = a;
        c.pointB = b;
        c.speed = 0.07f;
        int turns = 0;
        bool heading = c.isDown;
        for (int i = 0; i < 400; i++)
        {
            FrameLoop.Frame(1f / 64f);
            // Counts changes of direction. With one extra frame for the turn a leg takes about 43
            // frames, and 400 / 43 is a little over nine; a platform that missed an end would stop
            // adding turns and fall below the range.
            if (c.isDown != heading) { turns++; heading = c.isDown; }
        }
        // 2.9 units at 0.07 a frame is 42 frames a leg: about nine turns, none of them stalled
        Assert.InRange(turns, 8, 10);
    }

    /// <summary>
    /// Ten rotations a minute are 60 degrees a second, so 32 frames of 1/64 s turn the chain by 30,
    /// negative because isLeft is set. DeltaAngle folds an angle such as 330 back to -30. Unlike
    /// the platforms, the chain stops when the time scale is 0.
    /// </summary>
    [Fact]
    public void A_spinning_chain_turns_six_degrees_a_second_per_rotation_a_minute()
    {
        var chain = new GameObject("Chain").AddComponent<ChainRotateController>();
        chain.rotationsPerMinute = 10f;
        chain.isLeft = true;
        Frames(32);
        Assert.Equal(-30f, Mathf.DeltaAngle(0f, chain.transform.eulerAngles.Z), 2);
        Time.timeScale = 0f;
        Frames(32);
        Assert.Equal(-30f, Mathf.DeltaAngle(0f, chain.transform.eulerAngles.Z), 2);
    }

    /// <summary>
    /// The template takes a flag for vertical, so the horizontal flag is inverted here.
    /// </summary>
    static GameObject SawAt(PlayerScene s, Vector2 at, bool horizontal)
    {
        var saw = GameObject.Instantiate(HazardTemplates.Saw(!horizontal), new Vector3(at, 0f), Quaternion.Identity);
        return saw;
    }

    [Theory]
    // what bites, in which level state and with the game-over flag: saws only while playing, the mace always
    [InlineData("vertical", GameStates.playing, false, true)]
    [InlineData("horizontal", GameStates.playing, false, true)]
    [InlineData("vertical", GameStates.gameWin, false, false)]
    [InlineData("horizontal", GameStates.gameOver, false, false)]
    [InlineData("vertical", GameStates.trySaving, false, false)]
    [InlineData("horizontal", GameStates.playing, true, false)]
    [InlineData("mace", GameStates.gameWin, false, true)]
    [InlineData("mace", GameStates.trySaving, false, true)]
    public void A_touch_costs_three_tenths_of_health_only_when_the_hazard_may_bite(string kind, GameStates state, bool gameOver, bool hurts)
    {
        var s = PlayerAt(0f);
        // The state and flag are set after the player has settled and before the hazard exists, so
        // its very first contact already sees them.
        s.manager.gameState = state;
        Constants.isGameOver = gameOver;
        GameObject hazard = kind == "mace"
            ? GameObject.Instantiate(HazardTemplates.SpinningChain(2f, withMace: true), new Vector3(0.8f, 3f, 0f), Quaternion.Identity)
            : SawAt(s, new Vector2(1.2f, 1f), kind == "horizontal");
        s.Frames(6);
        // The hazard is given six frames, yet a biting one must take exactly 0.3 from the full 1.
        Assert.Equal(hurts ? 0.7f : 1f, s.health.sliderValue, 4);
        if (hurts)
        {
            Assert.Equal(Player.PlayerStates.bigHit, s.State);
            Assert.InRange(GameObject.FindObjectsOfType<HurtBloodEffectController>().Length, 1, 3);
        }
        else Assert.Empty(GameObject.FindObjectsOfType<HurtBloodEffectController>());
    }

    /// <summary>
    /// The player stands 15 units from the saw, so only the separate part can touch it: its circle
    /// reaches down to y = 1.8. Without gravity it stays there during the four frames.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("player_torso", true)]
    [InlineData("PLAYER_feet", true)]
    [InlineData("Enemy", false)]
    public void Saws_know_the_player_by_a_tag_that_contains_player_in_any_case(string tag, bool hurts)
    {
        var s = PlayerAt(-10f);
        s.manager.gameState = GameStates.playing;
        var saw = GameObject.Instantiate(HazardTemplates.Saw(true), new Vector3(5f, 1f, 0f), Quaternion.Identity);
        var part = new GameObject("Part") { tag = tag };
        part.transform.position = new Vector3(5f, 2.2f, 0f);
        part.AddComponent<Rigidbody2D>().gravityScale = 0f;
        part.AddComponent<CircleCollider2D>().radius = 0.4f;
        s.Frames(4);
        // the hit goes to the player's health, wherever the touching part was
        Assert.Equal(hurts ? 0.7f : 1f, s.health.sliderValue, 4);
    }

    [Fact]
    public void A_horizontal_platform_carries_the_player_and_lets_him_go()
    {
        var s = PlayerAt(0f);
        var platform = GameObject.Instantiate(HazardTemplates.MovingPlatform(vertical: false), new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var c = platform.GetComponent<RightAndLeftMovementController>()!;
        c.pointA = Marker("A", -2f, 3f);
        c.pointB = Marker("B", 2f, 3f);
        Teleport(s, 0f, 3.3f);
        s.Until(() => c.isColliding, 2f);
        Assert.Same(platform.transform, s.player.transform.parent);
        // Nothing moves the player himself during these ten frames; the shift comes from being a
        // child of the platform.
        float x0 = s.Position.X;
        s.Frames(10);
        Assert.True(s.Position.X > x0 + 0.3f, "he rides along");

        // standing on it while someone else holds him does not take him over; leaving clears it anyway
        var other = new GameObject("Other");
        // Keeping the world position leaves him standing on the platform, so this tests a change
        // of parent without a loss of contact.
        s.player.transform.SetParent(other.transform, true);
        s.Frames(2);
        Assert.Same(other.transform, s.player.transform.parent);
        Teleport(s, -20f, 0.05f);
        s.Frames(3);
        Assert.False(c.isColliding);
        Assert.Null(s.player.transform.parent);
    }

    [Fact]
    public void A_vertical_platform_carries_the_player_through_its_riding_trigger()
    {
        var s = PlayerAt(0f);
        var platform = GameObject.Instantiate(HazardTemplates.MovingPlatform(vertical: true), new Vector3(6f, 2f, 0f), Quaternion.Identity);
        var c = platform.GetComponent<UpDownMovementController>()!;
        c.pointA = Marker("A", 6f, 5f);
        c.pointB = Marker("B", 6f, 2f);
        Teleport(s, 6f, 2.3f);
        s.Frames(4);
        // The player is parented to the Rider child here, whereas the horizontal platform takes
        // him as a direct child.
        var rider = platform.transform.Find("Rider")!;
        Assert.Same(rider, s.player.transform.parent);
        Teleport(s, -20f, 0.05f);
        s.Frames(3);
        Assert.Null(s.player.transform.parent);
    }
}
