/*
 * Checks hazards that stay in place, or wait to be set off, by spawning them from templates and
 * bringing the player, a bullet or a tagged collider into them. Teleport runs two frames itself,
 * so tests with tight timing either count those frames or set the position directly. Results are
 * read from the player's state and health, the scene manager, and the static Constants fields,
 * which several tests set themselves before acting. Timed behaviour is sampled shortly before and
 * after each expected change. A second class covers sounds and how long effects live.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Rendering;
using Gravewood.Tests.Players;
using GameStates = Gravewood.SceneManger.GameStates;
using States = Gravewood.Player.PlayerStates;

namespace Gravewood.Tests.Hazards;

public class StaticHazardTests : HazardTestBase
{
    /// <summary>
    /// The timeline puts the switches at multiples of 2.5 s: running until 2.5, resting until 5,
    /// running until 7.5, resting until 10. Samples sit 0.1 s either side of a switch.
    /// </summary>
    [Fact]
    public void Acid_runs_for_its_delay_then_rests_as_long_and_hurts_once_per_entry()
    {
        var s = PlayerAt(-10f);
        var acid = GameObject.Instantiate(HazardTemplates.Acid(1f, 4f), new Vector3(5f, 4f, 0f), Quaternion.Identity);
        var c = acid.GetComponent<AcidFallController>()!;
        var ps = c.acidFallObject!.GetComponent<ParticleSystem>()!;
        // (seconds since it appeared, running)
        var timeline = new (float at, bool on)[] { (0.1f, true), (2.4f, true), (2.6f, false), (4.9f, false), (5.1f, true), (7.6f, false) };
        float t = 0f;
        foreach (var (at, on) in timeline)
        {
            // The times are absolute, so only the gap since the last sample is run. Each gap is
            // rounded to whole frames and can be off by half a frame; over six gaps that is at
            // most 3/64 s, less than the 0.1 s margin.
            Seconds(at - t);
            t = at;
            Assert.True(on == ps.isPlaying, $"at {at} s the stream should be {(on ? "on" : "off")}");
            Assert.Equal(on, c.acidCollider!.enabled);
        }

        // back on at 10 s; he walks in under it and stands there for two seconds
        Seconds(10.05f - t);
        // He enters at about 10.05 s and the stream runs until 12.5 s. Two seconds of standing
        // still cost a single 0.3, and leaving and returning takes just four more frames, so the
        // second entry falls in the same running spell and brings the health to 0.4.
        Teleport(s, 5f, 0.05f);
        Seconds(2f);
        Assert.Equal(0.7f, s.health.sliderValue, 4);
        Teleport(s, -10f, 0.05f);
        Teleport(s, 5f, 0.05f);
        Assert.Equal(0.4f, s.health.sliderValue, 4);
    }

    [Fact]
    public void Lava_drowns_once_and_arms_again_after_the_death_has_stopped_play()
    {
        var s = PlayerAt(-10f);
        var lava = GameObject.Instantiate(HazardTemplates.Lava(4f, 1f), new Vector3(5f, 0.5f, 0f), Quaternion.Identity);
        var c = lava.GetComponent<LavaColliderController>()!;
        Teleport(s, 5f, 0.3f);
        Assert.Equal(States.dead, s.State);
        Assert.True(Constants.isGameOver);
        Assert.Equal(1f, s.health.sliderValue); // drowning leaves the health alone
        Assert.False(c.isTriggered); // the death set the flag, so it re-armed at once

        // the continue: alive again, away from the lava, then back in
        Constants.isGameOver = false;
        // The continue is played out by hand: the flag is cleared, the body may move again, and
        // the state leaves dead. Without that last step the final assertion would pass even if the
        // lava did nothing the second time.
        s.body.constraints = RigidbodyConstraints2D.FreezeRotation;
        s.player.SetCurrentState(States.idle);
        Teleport(s, -10f, 0.05f);
        Teleport(s, 5f, 0.3f);
        Assert.Equal(States.dead, s.State);
    }

    /// <summary>
    /// The position is set directly because Teleport would run two frames. After one frame, 1/64 s,
    /// he must still be alive; eight more bring the total to 9/64, about 0.14 s, which is past the
    /// tenth of a second. Health stays full because this is a death, not damage.
    /// </summary>
    [Fact]
    public void Spikes_kill_a_tenth_of_a_second_after_the_touch_and_only_once()
    {
        var s = PlayerAt(-10f);
        GameObject.Instantiate(HazardTemplates.Spikes(2f), new Vector3(5f, 0f, 0f), Quaternion.Identity);
        s.player.transform.position = new Vector3(5f, 0.05f, 0f);
        FrameLoop.Frame(1f / 64f);
        Assert.NotEqual(States.dead, s.State);
        Assert.False(Constants.isGameOver);
        Seconds(0.125f);
        Assert.Equal(States.dead, s.State);
        Assert.True(Constants.isGameOver);
        Assert.Equal(1f, s.health.sliderValue);
    }

    [Fact]
    public void The_pit_ends_the_level_at_once_and_counts_the_end_once()
    {
        var s = PlayerAt(-10f);
        GameObject.Instantiate(HazardTemplates.Pit(new Vector2(10f, 2f)), new Vector3(5f, -20f, 0f), Quaternion.Identity);
        // Starts the count from a known zero, so that 1 afterwards means one ending even though
        // several of his colliders enter together.
        Constants.adsCounter = 0;
        Teleport(s, 5f, -20f); // every part of him lands in it in the same step
        Assert.True(Constants.isGameOver);
        Assert.Equal(GameStates.gameOver, s.manager.gameState);
        Assert.Equal(1, Constants.adsCounter);
        Assert.NotEqual(GameStates.trySaving, s.manager.gameState);
    }

    /// <summary>
    /// The tag only has to contain the player's tag, as the boss attack collider shows, but the
    /// case must match, while saws ignore it. The real player stays up on the floor at x = -10, so
    /// the falling part alone can end the level.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Player_big_boss_attack_collider", true)]
    [InlineData("player", false)] // case counts for the pit and the spikes
    [InlineData("Enemy", false)]
    public void The_pit_knows_the_player_by_tag_with_its_case(string tag, bool ends)
    {
        var s = PlayerAt(-10f);
        GameObject.Instantiate(HazardTemplates.Pit(new Vector2(10f, 2f)), new Vector3(5f, -20f, 0f), Quaternion.Identity);
        var part = new GameObject("Falling") { tag = tag };
        part.transform.position = new Vector3(5f, -20f, 0f);
        part.AddComponent<Rigidbody2D>().gravityScale = 0f;
        part.AddComponent<CircleCollider2D>().radius = 0.2f;
        s.Frames(2);
        Assert.Equal(ends, Constants.isGameOver);
    }

    /// <summary>
    /// Drops a box from y = 2 and runs 64 frames, about a second, so callers get one that has
    /// already landed. The player is kept 15 units away.
    /// </summary>
    static (WoodenBoxController box, PlayerScene s) BoxOnFloor()
    {
        var s = PlayerAt(-10f);
        var box = GameObject.Instantiate(HazardTemplates.WoodenBox(), new Vector3(5f, 2f, 0f), Quaternion.Identity).GetComponent<WoodenBoxController>()!;
        s.Frames(64);
        return (box, s);
    }

    /// <summary>
    /// Counts root objects only, so children of a spawned effect do not add to the number. Matching
    /// by prefix allows for anything appended to the name of an instance.
    /// </summary>
    static int Count(string namePrefix)
    {
        int n = 0;
        foreach (var t in GameObject.FindObjectsOfType<Transform>())
            if (t.parent == null && t.gameObject.name.StartsWith(namePrefix, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_box_lands_and_holds_then_takes_four_hits_and_breaks_on_the_fifth()
    {
        var (box, s) = BoxOnFloor();
        var body = box.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, body.constraints);
        Assert.Equal(0.5f, box.transform.position.Y, 1);
        // A starting value other than zero shows that the box adds its coins to the level's total
        // and does not overwrite it.
        s.manager.currentLevelCoinNumber = 12;

        for (int i = 1; i <= 4; i++)
        {
            box.DamageWoodenBox(25f, box.transform.position);
            Assert.Equal(i, Count("BulletImpact"));
        }
        // Four hits of 25 use up all 100 health, but reaching zero does not break the box; it
        // takes another hit on a box already at zero. The frame in between would let a pending
        // destruction show.
        Assert.Equal(0f, box.health);
        FrameLoop.Frame(1f / 64f);
        Assert.False(box.gameObject.IsDestroyed);

        box.DamageWoodenBox(25f, box.transform.position);
        // The box is still there until the frame runs, so this call reaches one that is already
        // breaking. It must not pay out again: the total has to match the coins lying about, with
        // one of each explosion.
        box.DamageWoodenBox(25f, box.transform.position); // a second bullet in the same frame
        FrameLoop.Frame(1f / 64f);
        Assert.True(box.gameObject.IsDestroyed);
        Assert.Equal(4, Count("BulletImpact")); // the breaking hit shows no impact
        int coins = Count("DroppedCoin");
        Assert.InRange(coins, 5, 9);
        Assert.Equal(12 + coins, s.manager.currentLevelCoinNumber);
        Assert.Equal(1, Count("SmallExplosion"));
        Assert.Equal(1, Count("WoodExplosion"));
        foreach (var t in GameObject.FindObjectsOfType<Transform>())
        {
            // Skips child transforms and unrelated objects; what is left are the coins themselves,
            // which must be free to fall under doubled gravity.
            if (t.parent != null || !t.gameObject.name.StartsWith("DroppedCoin", StringComparison.Ordinal)) continue;
            var coinBody = t.GetComponent<Rigidbody2D>()!;
            Assert.False(coinBody.isKinematic);
            Assert.Equal(2f, coinBody.gravityScale);
        }
    }

    /// <summary>
    /// Both boxes have landed, so a bullet at y = 0.5 flies straight at their middles. The start
    /// moves by an eighth of a unit each round, from 0 to 1.875, which varies where within a step
    /// the bullet meets the boxes; a sweep that took any box it touched would sooner or later pick
    /// the far one.
    /// </summary>
    [Fact]
    public void A_bullet_strikes_the_nearer_of_two_boxes_it_reaches_in_one_step()
    {
        var s = PlayerAt(-10f);
        var near = GameObject.Instantiate(HazardTemplates.WoodenBox(), new Vector3(4f, 2f, 0f), Quaternion.Identity).GetComponent<WoodenBoxController>()!;
        var far = GameObject.Instantiate(HazardTemplates.WoodenBox(), new Vector3(5f, 2f, 0f), Quaternion.Identity).GetComponent<WoodenBoxController>()!;
        s.Frames(64);
        var template = PoolTemplates.Bullet();
        // from every spot along two units the sweep meets both boxes in some step, first one then the other
        for (int spot = 0; spot < 16; spot++)
        {
            var bullet = GameObject.Instantiate(template, new Vector3(0.125f * spot, 0.5f, 0f), Quaternion.Identity);
            bullet.SetActive(true);
            Seconds(0.1f);
            Assert.False(bullet.activeSelf);
            Assert.True(far.health == 100f, $"from x {0.125f * spot} the bullet passed the near box and struck the far one");
            Assert.Equal(75f, near.health);
            GameObject.Destroy(bullet);
            // Restores the near box for the next round. Otherwise the fourth bullet would bring it
            // to zero, the fifth would break it, and later bullets would fly on to the far one.
            near.health = 100f;
        }
    }

    /// <summary>
    /// Breaks 200 boxes and collects the distinct payouts. If the five amounts are equally likely,
    /// the chance of one never turning up is vanishingly small, so the exact set can be demanded:
    /// both limits are reached and never passed.
    /// </summary>
    [Fact]
    public void Box_coins_are_drawn_from_five_to_nine()
    {
        var seen = new HashSet<int>();
        var manager = new GameObject("SceneManager") { tag = Constants.SCENE_MANAGER_TAG }.AddComponent<SceneManger>();
        var template = HazardTemplates.WoodenBox();
        // With no coin to spawn, the payout still goes to the manager's total, which is what this
        // test reads.
        template.GetComponent<WoodenBoxController>()!.coinObject = null;
        FrameLoop.Frame(1f / 64f);
        for (int i = 0; i < 200; i++)
        {
            var box = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<WoodenBoxController>()!;
            // Starting at zero health makes the single hit below the breaking one.
            box.health = 0f;
            int before = manager.currentLevelCoinNumber;
            FrameLoop.Frame(1f / 64f);
            box.DamageWoodenBox(25f, Vector3.Zero);
            seen.Add(manager.currentLevelCoinNumber - before);
        }
        Assert.Equal(new HashSet<int> { 5, 6, 7, 8, 9 }, seen);
    }

    [Fact]
    public void Crumbling_ground_cracks_half_a_second_after_a_touch_falls_a_second_later_and_goes()
    {
        var s = PlayerAt(-10f);
        var ground = GameObject.Instantiate(HazardTemplates.CrumblingGround(new Vector2(2f, 1f)), new Vector3(5f, 3f, 0f), Quaternion.Identity);
        var body = ground.GetComponent<Rigidbody2D>()!;
        var animator = ground.GetComponentInChildren<Animator>(true)!;
        FrameLoop.Frame(1f / 64f);
        Assert.True(body.isKinematic);
        Assert.False(animator.enabled);

        // a step on it and straight off again
        s.player.transform.position = new Vector3(5f, 3.52f, 0f);
        // Runs until the ground has scheduled its cracking, which marks the touch as time zero.
        // After 30 frames without a touch the loop gives up, and the 0.55 s sample then fails
        // because nothing is cracking.
        int frames = 0;
        var terrain = ground.GetComponent<DestroyTerrainController>()!;
        while (!terrain.IsInvoking(terrain.EnableAnimator) && frames++ < 30) FrameLoop.Frame(1f / 64f);
        Teleport(s, -10f, 0.05f);
        // (seconds since the touch, cracking, falling, gone)
        var timeline = new (float at, bool cracking, bool falling, bool gone)[]
        {
            (0.45f, false, false, false), (0.55f, true, false, false), (1.45f, true, false, false),
            (1.55f, true, true, false), (1.75f, true, true, true),
        };
        // The teleport has already used two frames since the touch, so the first gap is 0.45 -
        // 0.031 s. He is off the ground from here on, which shows that the countdown does not need
        // him to stay.
        float t = 2f / 64f; // the teleport away
        foreach (var (at, cracking, falling, gone) in timeline)
        {
            Seconds(at - t);
            t = at;
            Assert.Equal(gone, ground.IsDestroyed);
            // Once the ground is destroyed its animator and body can no longer be checked, so the
            // loop ends here.
            if (gone) break;
            Assert.True(cracking == animator.enabled, $"at {at} s the ground should {(cracking ? "" : "not ")}be cracking");
            Assert.True(falling == !body.isKinematic, $"at {at} s the ground should {(falling ? "" : "not ")}be falling");
        }
    }

    /// <summary>
    /// The bullet spends two frames clear of the wall and is then moved into it, so the wall sees
    /// it enter. Being swallowed means being switched off, not destroyed, which is why activeSelf
    /// is read.
    /// </summary>
    [Theory]
    [InlineData(Constants.PLAYER_BULLET_TAG, false)]
    [InlineData(Constants.CENTER_BULLET_TAG, false)]
    [InlineData("Enemy_bullet", true)]
    public void A_bullet_wall_swallows_the_players_bullets_only(string tag, bool passes)
    {
        GameObject.Instantiate(HazardTemplates.BulletWall(new Vector2(1f, 4f)), new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var bullet = new GameObject("Bullet") { tag = tag };
        bullet.transform.position = new Vector3(-2f, 0f, 0f);
        bullet.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = bullet.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.4f, 0.2f);
        Frames(2);
        bullet.transform.position = new Vector3(0f, 0f, 0f);
        Frames(3);
        Assert.Equal(passes, bullet.activeSelf);
    }

    /// <summary>
    /// Half a unit away the flame is lit, 15 units away it is out, and both changes must happen
    /// within the two frames Teleport runs.
    /// </summary>
    [Fact]
    public void A_torch_burns_while_the_player_is_near()
    {
        var s = PlayerAt(-10f);
        var torch = GameObject.Instantiate(HazardTemplates.Torch(), new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var flame = torch.GetComponent<TorchController>()!.childObject!;
        FrameLoop.Frame(1f / 64f);
        Assert.False(flame.activeSelf);
        Teleport(s, 5.5f, 0.05f);
        Assert.True(flame.activeSelf);
        Teleport(s, -10f, 0.05f);
        Assert.False(flame.activeSelf);
    }

    [Fact]
    public void A_thrown_object_waits_for_play_and_the_player_near_then_flies_off_along_its_angle_and_goes_when_it_lands()
    {
        var s = PlayerAt(-20f);
        var thrown = GameObject.Instantiate(HazardTemplates.ThrownObject(60f, 30f), new Vector3(5f, 1f, 0f), Quaternion.Identity);
        var body = thrown.GetComponent<Rigidbody2D>()!;
        var sprite = thrown.GetComponent<SpriteRenderer>()!;
        // the level still showing its intro, then in play with the player far off: it stays put, unseen
        s.manager.gameState = GameStates.showingLevel;
        Teleport(s, 0f, 0.05f);
        Frames(30);
        // Play begins and the player is moved away before another frame runs, so the object never
        // sees both conditions met at once. Each half of the wait therefore tests one missing
        // condition.
        s.manager.gameState = GameStates.playing;
        Teleport(s, -20f, 0.05f);
        Frames(30);
        Assert.Equal(new Vector3(5f, 1f, 0f), thrown.transform.position);
        Assert.False(sprite.enabled);
        // Places him one unit inside the sight range, measured from the object at x = 5, so the
        // test follows the constant if it changes.
        Teleport(s, 5f - ThrowObjectController.SightRange + 1f, 0.05f);
        Frames(3);
        Assert.True(sprite.enabled);
        // up and to the right, steeper than 45 degrees
        Assert.True(body.velocity.X > 0f && body.velocity.Y > body.velocity.X, $"velocity {body.velocity}");
        Seconds(6f);
        Assert.True(thrown.IsDestroyed);
    }

    /// <summary>
    /// Covers both ways of naming an obstacle, the single chain field and the list; one frame must
    /// be enough to switch on either.
    /// </summary>
    [Fact]
    public void Level_obstacles_are_switched_on_as_the_level_starts()
    {
        var chain = new GameObject("Chain");
        chain.SetActive(false);
        var a = new GameObject("A");
        a.SetActive(false);
        var holder = new GameObject("Level11");
        var env = holder.AddComponent<EnvoirenmentEleven>();
        env.chainObejct = chain;
        env.obstacleList = new List<GameObject> { a };
        new GameObject("Level12").AddComponent<EnvoirenmentEleven>(); // nothing set: nothing to do
        FrameLoop.Frame(1f / 64f);
        Assert.True(chain.activeSelf);
        Assert.True(a.activeSelf);
    }
}

/// <summary>
/// Checks that the sound setting changes what is heard and nothing else: damage and effect
/// lifetimes must come out the same with sound on or off.
/// </summary>
public class HazardEffectTests : HazardTestBase
{
    static int Live(string name)
    {
        int n = 0;
        foreach (var t in GameObject.FindObjectsOfType<Transform>())
            if (t.parent == null && t.gameObject.name.StartsWith(name, StringComparison.Ordinal)) n++;
        return n;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_sound_off_the_burst_and_the_bites_are_silent_but_keep_their_lifetimes(bool soundOn)
    {
        // The preference is stored before anything is spawned, so effects that look at it on
        // appearing already find the value under test.
        Gravewood.Engine.Storage.Preferences.SetString(Constants.SOUND_FX_PREF, soundOn ? "1" : "0");
        var s = PlayerAt(0f);
        s.manager.gameState = GameStates.playing;
        var burst = GameObject.Instantiate(HazardTemplates.SmallExplosion(), new Vector3(-5f, 1f, 0f), Quaternion.Identity);
        var debris = GameObject.Instantiate(HazardTemplates.WoodExplosion(), new Vector3(-5f, 1f, 0f), Quaternion.Identity);
        GameObject.Instantiate(HazardTemplates.Saw(true), new Vector3(1.2f, 1f, 0f), Quaternion.Identity);
        s.Frames(4);
        Assert.Equal(soundOn, burst.GetComponent<Gravewood.Engine.Audio.AudioSource>()!.isPlaying);
        Assert.Equal(0.7f, s.health.sliderValue, 4);
        Assert.Equal(soundOn ? 1 : 0, Live("sawSound"));

        // Four frames have run already; 0.95 s rounds to 61 more, making 65 / 64, just past 1 s.
        // The next 32 frames make 97 / 64, about 1.52 s, just past the burst's 1.5.
        Seconds(0.95f);
        Assert.True(debris.IsDestroyed); // debris goes after 1 s
        Assert.False(burst.IsDestroyed);
        Seconds(0.5f);
        Assert.True(burst.IsDestroyed); // the burst after 1.5 s
    }
}
