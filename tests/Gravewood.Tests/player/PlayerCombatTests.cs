/*
 * Plays the player's weapons through the scripted fire and weapon buttons and the number keys,
 * then counts live bullets by tag or reads the arms animation on track 1. Owned guns and the
 * stored choice are written to Preferences before OnFloor builds the scene, so the player starts
 * with them. Shots come out of the scene's object pool, so the tests look only at active copies.
 * Several bullet tests spawn straight from the pool to choose the place and direction themselves.
 * Distances and counts rest on 64 frames a second and 100 units a second, about 1.56 units a
 * frame.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Combat = Gravewood.Player.CombatStates;
using States = Gravewood.Player.PlayerStates;

namespace Gravewood.Tests.Players;

public class PlayerCombatTests : PlayerTestBase
{
    /// <summary>
    /// Write the Preferences a test needs before calling this. A small poolSize lets a test run out
    /// of bullets after a few shots.
    /// </summary>
    static PlayerScene OnFloor(int poolSize = PoolTemplates.BulletPoolSize) => new PlayerScene(new Vector3(0f, 0.05f, 0f), poolSize).Settle();

    /// <summary>
    /// Arms play on track 1, apart from the body on track 0, so he can shoot or swing while his
    /// legs do something else.
    /// </summary>
    string ArmsAnimation(PlayerScene s) => s.player.animation.AnimationState.GetCurrent(1)!.Animation.name;

    [Fact]
    public void A_tap_fires_one_pistol_bullet_and_holding_fires_one_every_fire_interval()
    {
        var s = OnFloor();
        Assert.Equal(Combat.pistol, s.player.combatState);
        // The number is the weapon button's position in its cycle and not the weapon in hand: it
        // is 2 while he holds the pistol.
        Assert.Equal(2, s.player.weaponNumber);
        s.TapFire();
        Assert.Equal(1, s.ActiveWithTag(Constants.PLAYER_BULLET_TAG));
        Assert.False(s.player.canFire);
        Assert.Equal("pistolNearIdle", ArmsAnimation(s));

        // Thirty frames are about 0.47 s, longer than the 0.3 s countdown, so the held press below
        // fires in its very first frame.
        s.Frames(30);
        s.FireButton.SetScriptHeld(true);
        int before = s.ActiveWithTag(Constants.PLAYER_BULLET_TAG);
        s.Frame();
        Assert.Equal(before + 1, s.ActiveWithTag(Constants.PLAYER_BULLET_TAG));
        Assert.Equal("pistolNearShoot", ArmsAnimation(s));
        // held for one second more: a shot at each 0.3 s countdown (21 frames at 64 a second)
        s.Frames(64);
        // One shot on the press and three more at frames 21, 42 and 63 make four; the next would
        // come at frame 84.
        Assert.Equal(before + 4, s.ActiveWithTag(Constants.PLAYER_BULLET_TAG));
        s.FireButton.SetScriptHeld(false);
        s.Frame();
        Assert.False(s.player.canFire);
        // Nearly two countdowns long, so a shot still pending after the release would show up in
        // the count.
        s.Frames(40);
        Assert.Equal(before + 4, s.ActiveWithTag(Constants.PLAYER_BULLET_TAG));
    }

    [Fact]
    public void A_bullet_flies_along_its_own_x_at_a_hundred_units_a_second()
    {
        var s = OnFloor();
        // A quarter turn about z points the bullet's own x along the world's y, which tells flying
        // along its own axis from flying along the world's.
        var bullet = s.pooler.SpawnObject(ObjectPooler.BulletKey, new Vector3(0, 5, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2))!;
        s.Frames(16);
        Assert.Equal(0f, bullet.transform.position.X, 3);
        // Sixteen frames are 0.25 s, and at 100 units a second that is 25 units up from y 5.
        Assert.Equal(5f + 25f, bullet.transform.position.Y, 2);
    }

    [Fact]
    public void The_big_gun_fires_three_bullets_from_one_point_at_zero_and_ten_degrees_either_side()
    {
        Preferences.SetString(Constants.SHOT_GUN_NAME, "ok");
        // The choice 3 is the one the weapon button stores for the big gun; the gun is also marked
        // as owned above.
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, "3");
        var s = OnFloor();
        Assert.Equal(Combat.gun, s.player.combatState);
        // Otherwise the follower would turn the point with its bone and overwrite the angle set on
        // the next line.
        s.player.gunBulletPosition!.GetComponent<BoneFollower>()!.followRotation = false;
        // Tilting this point separates the two aims: the centre bullet follows the pistol muzzle's
        // angle, while the side bullets spread around this one.
        s.player.gunBulletPosition.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * Mathf.Deg2Rad);
        s.Frame();
        var muzzle = s.player.pistolBulletPosition!;
        var from = muzzle.position;
        // Both angles are taken before the shot, so the bullets are compared with the aim they
        // were fired from.
        float centre = Angle(muzzle.right), side = Angle(s.player.gunBulletPosition.right);
        s.FireButton.SetScriptHeld(true);
        s.Frame();
        s.FireButton.SetScriptHeld(false);

        var centres = Active(Constants.CENTER_BULLET_TAG);
        var sides = Active(Constants.PLAYER_BULLET_TAG);
        Assert.Single(centres);
        Assert.Equal(2, sides.Count);
        Assert.Equal(centre, Angle(centres[0].transform.right), 2);
        var sideAngles = sides.ConvertAll(b => Angle(b.transform.right));
        // The order of the two side bullets is not fixed, so they are sorted: with a side angle of
        // 30 they must come out as 20 and 40.
        sideAngles.Sort();
        Assert.Equal(side - 10f, sideAngles[0], 2);
        Assert.Equal(side + 10f, sideAngles[1], 2);
        // all three left the pistol muzzle (they have flown one frame since)
        foreach (var b in sides) Assert.True(Vector3.Distance(b.transform.position, from) <= 100f / 64f + 0.01f);
    }

    /// <summary>
    /// Degrees counted from the positive x axis, in the range -180 to 180.
    /// </summary>
    static float Angle(Vector3 dir) => MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg;

    static List<GameObject> Active(string tag)
    {
        var list = new List<GameObject>();
        // Copies waiting in the pool or already stopped are inactive and must not count as shots.
        foreach (var o in GameObject.FindGameObjectsWithTag(tag)) if (o.activeInHierarchy) list.Add(o);
        return list;
    }

    [Fact]
    public void With_more_shots_than_the_pool_holds_the_oldest_bullet_jumps_back_to_the_muzzle()
    {
        var s = OnFloor(poolSize: 3);
        var first = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            s.TapFire();
            // Five frames carry a bullet about 7.8 units, so the three fly well apart and distance
            // tells their age.
            s.Frames(5);
        }
        var bullets = Active(Constants.PLAYER_BULLET_TAG);
        Assert.Equal(3, bullets.Count);
        // The farthest bullet was fired first. The absolute value makes this hold whichever way he
        // faces, and the exact comparison works because the maximum is one of the same values.
        var oldest = bullets.Find(b => MathF.Abs(b.transform.position.X) == bullets.ConvertAll(x => MathF.Abs(x.transform.position.X)).Max())!;
        s.TapFire();
        Assert.Equal(3, Active(Constants.PLAYER_BULLET_TAG).Count);
        // The reused bullet may already have flown a frame, about 1.56 units, so 2 units still
        // means that it left the muzzle just now.
        Assert.True(Vector3.Distance(oldest.transform.position, s.player.pistolBulletPosition!.position) < 2f);
    }

    [Theory]
    // owned guns -> the button's steps as (combat state, weapon number, stored choice)
    [InlineData("", "", "pistol:3: pistol:4: pistol:2:1 pistol:3:1")]   // nothing bought: only the hidden number moves
    [InlineData("ok", "", "machineGun:3:2 pistol:2:1 machineGun:3:2 pistol:2:1")]
    [InlineData("", "ok", "gun:4:3 pistol:2:1 gun:4:3 pistol:2:1")]
    [InlineData("ok", "ok", "machineGun:3:2 gun:4:3 pistol:2:1 machineGun:3:2")]
    public void The_weapon_button_cycles_through_the_owned_guns(string machineGun, string bigGun, string steps)
    {
        // An empty argument leaves the key unset instead of storing an empty string.
        if (machineGun != "") Preferences.SetString(Constants.MACHINE_GUN_NAME, machineGun);
        if (bigGun != "") Preferences.SetString(Constants.SHOT_GUN_NAME, bigGun);
        var s = OnFloor();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            s.WeaponButton.Pulse();
            s.Frame();
            // One step reads as state:number:choice. With nothing bought, the first two presses
            // give pistol:3: and pistol:4: with no choice stored, and only the third wraps to 2
            // and stores 1.
            seen.Add($"{s.player.combatState}:{s.player.weaponNumber}:{Preferences.GetString(Constants.WEAPON_SELECTED_TYPE)}");
        }
        Assert.Equal(steps, string.Join(" ", seen));
    }

    [Theory]
    [InlineData(KeyCode.D1, "", Combat.unarmed, "reset")]
    [InlineData(KeyCode.D2, "", Combat.melee, "meleeIdle")]
    [InlineData(KeyCode.D3, "", Combat.pistol, "pistolNearIdle")]
    [InlineData(KeyCode.D4, Constants.SHOT_GUN_NAME, Combat.gun, "gunIdle")]
    [InlineData(KeyCode.D5, Constants.MACHINE_GUN_NAME, Combat.machineGun, "machineGunIdle")]
    // a gun not bought stays in the shop: the pistol stays in hand
    [InlineData(KeyCode.D4, Constants.MACHINE_GUN_NAME, Combat.pistol, "pistolNearIdle")]
    [InlineData(KeyCode.D5, Constants.SHOT_GUN_NAME, Combat.pistol, "pistolNearIdle")]
    [InlineData(KeyCode.D5, "", Combat.pistol, "pistolNearIdle")]
    public void Number_keys_choose_an_owned_weapon_without_storing_it(KeyCode key, string owned, Combat expected, string animation)
    {
        if (owned.Length > 0) Preferences.SetString(owned, Constants.BOUGHT);
        var s = OnFloor();
        s.TapKey(key);
        Assert.Equal(expected, s.player.combatState);
        Assert.Equal(animation, ArmsAnimation(s));
        // The key changes the weapon in hand but leaves the button's cycle where it was, and the
        // next session's choice is not touched.
        Assert.Equal(2, s.player.weaponNumber);
        Assert.False(Preferences.HasKey(Constants.WEAPON_SELECTED_TYPE));
    }

    [Fact]
    public void Reload_plays_and_returns_to_the_idle_pose_of_the_gun()
    {
        Preferences.SetString(Constants.MACHINE_GUN_NAME, Constants.BOUGHT);
        var s = OnFloor();
        s.TapKey(KeyCode.D5);
        s.TapKey(KeyCode.F);
        Assert.Equal("machineGunReload", ArmsAnimation(s));
        s.Until(() => ArmsAnimation(s) == "machineGunIdle", 2f);
    }

    [Fact]
    public void A_big_hit_ends_the_firing_and_only_a_new_press_starts_it_again()
    {
        var s = OnFloor();
        s.FireButton.SetScriptHeld(true);
        s.Frames(3);
        // The button stays down through the hit, so it is the hit that clears canFire and not a
        // release.
        Assert.True(s.player.canFire);
        s.health.BossHit(0.2f, true);
        s.Frame();
        Assert.Equal(States.bigHit, s.State);
        Assert.False(s.player.canFire);
        Assert.Equal("pistolNearIdle", ArmsAnimation(s));
        // Waits out the big hit and the getting up that follows it, so the count below starts when
        // he could shoot again.
        s.Until(() => s.State is States.idle or States.running, 4f);
        int before = Active(Constants.PLAYER_BULLET_TAG).Count;
        // Longer than the 21-frame countdown with the button still down: a held button alone must
        // not restart the firing.
        s.Frames(30);
        Assert.Equal(before, Active(Constants.PLAYER_BULLET_TAG).Count);
        // The release gets a frame of its own, so that holding the button again is seen as a new
        // press.
        s.FireButton.SetScriptHeld(false);
        s.Frame();
        s.FireButton.SetScriptHeld(true);
        s.Frame();
        Assert.Equal(before + 1, Active(Constants.PLAYER_BULLET_TAG).Count);
        s.FireButton.SetScriptHeld(false);
    }

    [Fact]
    public void A_plain_hurt_pauses_the_firing_and_it_goes_on_after_even_if_fire_was_let_go()
    {
        var s = OnFloor();
        s.FireButton.SetScriptHeld(true);
        s.Frame();
        s.health.DecreasePlayerHealth(0.1f, true);
        s.Frame();
        Assert.Equal(States.hit, s.State);
        int during = Active(Constants.PLAYER_BULLET_TAG).Count;
        // Let go in the middle of the hit, where the release is not acted on: canFire stays true,
        // and the firing resumes by itself afterwards.
        s.FireButton.SetScriptHeld(false);
        s.Frames(5);
        Assert.Equal(during, Active(Constants.PLAYER_BULLET_TAG).Count);
        Assert.True(s.player.canFire);
        s.Until(() => s.State is States.idle or States.running, 2f);
        // Just over one 21-frame countdown, enough for at least one more shot.
        s.Frames(25);
        Assert.True(Active(Constants.PLAYER_BULLET_TAG).Count > during);
        Assert.True(s.player.canFire);
    }

    [Theory]
    [InlineData(Constants.GROUND_TAG, false)]
    [InlineData(Constants.ENEMY_HEAD_TAG, false)]
    [InlineData(Constants.ENEMY_TORSO_TAG, false)]
    [InlineData(Constants.ENEMEY_BACK_COLLIDER, false)]
    [InlineData(Constants.ENEMY_SHIELD_TAG, false)]
    [InlineData(Constants.BIG_ENEMY_LEG, false)]
    [InlineData(Constants.WOODEN_BOX_TAG, false)]
    [InlineData("Coin", true)]
    [InlineData("Untagged", true)]
    public void A_bullet_stops_on_what_it_hurts_or_on_ground_and_passes_through_anything_else(string tag, bool passes)
    {
        var s = OnFloor();
        var target = new GameObject("Target") { tag = tag };
        target.transform.position = new Vector3(10f, 5f, 0f);
        var box = target.AddComponent<Gravewood.Engine.Physics.BoxCollider2D>();
        box.isTrigger = true;
        // Only 0.3 units thick, less than the 1.56 a bullet covers in a frame. Over 16 frames the
        // bullet's path runs from x 0 to 25, well across the target at 10.
        box.size = new Vector2(0.3f, 2f);
        var bullet = s.pooler.SpawnObject(ObjectPooler.BulletKey, new Vector3(0f, 5f, 0f), Quaternion.Identity)!;
        s.Frames(16);
        // A bullet that stops is switched off, so still being active means it passed through.
        Assert.Equal(passes, bullet.activeSelf);
    }

    [Theory]
    [InlineData(false, "meleeSwing1-fullBody")]   // standing on the ground: the whole body swings
    [InlineData(true, "meleeSwing1")]             // on the move: only the arms
    public void A_melee_combo_swings_with_the_hit_box_live_until_fire_is_let_go(bool moving, string first)
    {
        var s = OnFloor();
        s.TapKey(KeyCode.D2);
        // A few frames with the stick held get him moving first, since the choice between full
        // body and arms is made when the swing starts.
        if (moving) { s.HoldStick(1f); s.Frames(3); }
        s.FireButton.SetScriptHeld(true);
        s.Frame();
        Assert.Equal(first, ArmsAnimation(s));
        Assert.True(s.player.swordHitbox!.enabled);
        // The combo is queued on the track in advance: meleeSwing1-fullBody must be followed by
        // meleeSwing2-fullBody, and meleeSwing1 by meleeSwing2.
        var queued = s.player.animation.AnimationState.GetCurrent(1)!.Next;
        Assert.Equal(first.Replace('1', '2'), queued!.Animation.name);
        s.FireButton.SetScriptHeld(false);
        s.Frame();
        Assert.False(s.player.swordHitbox.enabled);
        Assert.Equal("meleeIdle", ArmsAnimation(s));
        Assert.Empty(Active(Constants.PLAYER_BULLET_TAG));
    }

    [Fact]
    public void Bare_hands_punch_three_times_in_a_row()
    {
        var s = OnFloor();
        s.TapKey(KeyCode.D1);
        s.FireButton.SetScriptHeld(true);
        var names = new List<string>();
        // At most one second of frames. A name is kept only when it differs from the last, so a
        // punch lasting many frames counts once and the list shows the order.
        for (int i = 0; i < 64 && names.Count < 3; i++)
        {
            s.Frame();
            var now = ArmsAnimation(s);
            if (names.Count == 0 || names[^1] != now) names.Add(now);
        }
        Assert.Equal(new[] { "punch1", "punch2", "punch3" }, names);
        s.FireButton.SetScriptHeld(false);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.3f)]
    [InlineData(3.7f)]
    [InlineData(10.45f)]
    [InlineData(17.9f)]
    public void A_thin_wall_is_met_wherever_it_stands_between_two_physics_steps(float distance)
    {
        var s = OnFloor();
        // The wall is 0.1 thick, so a bullet tested only at its end positions could step from one
        // side to the other. It spans y 3 to 7 around the flight at y 5.
        var wall = PlayerScene.Block("ThinWall", distance, distance + 0.1f, 3f, 7f, Layers.Ground, Constants.GROUND_TAG);
        for (int phase = 0; phase < 4; phase++)
        {
            var bullet = s.pooler.SpawnObject(ObjectPooler.BulletKey, new Vector3(0f, 5f, 0f), Quaternion.Identity)!;
            s.Frames(16);
            Assert.False(bullet.activeSelf, $"passed through at phase {phase}, now at {bullet.transform.position}");
            // One frame more than the flight itself, so each round starts at another point between
            // two physics steps.
            s.Frame();
        }
    }

    [Fact]
    public void A_bullet_never_hits_what_lies_behind_the_muzzle()
    {
        var s = OnFloor();
        // Ends 0.4 units behind the spawn point, so only a check reaching backwards from the
        // bullet could touch it.
        PlayerScene.Block("Behind", -0.6f, -0.4f, 3f, 7f, Layers.Ground, Constants.GROUND_TAG);
        var bullet = s.pooler.SpawnObject(ObjectPooler.BulletKey, new Vector3(0f, 5f, 0f), Quaternion.Identity)!;
        s.Frames(4);
        Assert.True(bullet.activeSelf);
    }
}
