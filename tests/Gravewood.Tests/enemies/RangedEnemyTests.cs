/*
 * Tests the enemy that throws bullets, and the bullets themselves. An enemy with the player in its
 * area turns, starts its attack and, after fireTime, releases a bullet chosen by the digit in its
 * name; the next throw waits until that bullet is gone. Bullet tests skip the enemy and
 * instantiate a template far from the action, then place tagged colliders on it. Damage to the
 * player is read from the health slider, where one strike takes a tenth. The last tests cover how
 * the enemy dies and what death cancels.
 */
using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Tests.Players;

namespace Gravewood.Tests.Enemies;

public sealed class RangedEnemyTests : EnemyArena
{
    [Fact]
    public void It_throws_at_the_player_in_its_area_one_bullet_at_a_time()
    {
        var s = Playing();
        var e = Ranged(8f);
        s.Frames(2);
        Assert.True(e.fireTime > 0f);
        // The delay before the release is a quarter of the death animation's length, so changing
        // deadAnimTime also shifts the throw.
        Assert.Equal(0.25f * e.deadAnimTime, e.fireTime, 4);
        Assert.True(e.isFiring && e.isAttackAnimationRunning);
        Assert.True(e.isLeft); // turned to the player on its left
        Assert.Equal(180f, MathF.Round(e.zombieObject!.transform.eulerAngles.Y), 0);

        int most = 0;
        bool hit = false;
        for (int i = 0; i < 64 * 3 && !hit; i++)
        {
            s.Frame();
            // The count is taken in each frame, so a second bullet in the air is noticed even if
            // it is gone by the end.
            most = Math.Max(most, LiveEnemyBullets().Count);
            hit = s.health.sliderValue < 1f;
        }
        Assert.True(hit, "the bullet never reached the player");
        // The loop stops at the first hit, so 0.9 is the effect of exactly one bullet.
        Assert.Equal(0.9f, s.health.sliderValue, 4);
        Assert.Equal(1, most);
        // the next throw starts only once that bullet is gone
        s.Frames(2);
        Assert.True(e.isFiring);
        Assert.False(e.isAttackAnimationRunning && !e.isFiring);
    }

    [Fact]
    public void Its_bullet_handed_out_again_as_a_new_copy_no_longer_holds_its_next_throw_back()
    {
        var s = Playing();
        var e = Ranged(8f);
        bool hit = false;
        for (int i = 0; i < 64 * 3 && !hit; i++)
        {
            s.Frame();
            hit = s.health.sliderValue < 1f;
        }
        Assert.True(hit, "the bullet never reached the player");
        // The enemy still holds a reference to its spent bullet. After recycling, that same object
        // is alive again as someone else's copy, so a plain check that the bullet still exists
        // would block the enemy until the stranger is gone.
        var thrown = e.enemyBullet!;
        // bullets are recycled: the template's next copy, far from everything, is the very object thrown
        var again = GameObject.Instantiate(e.enemyBullets[0]!, new Vector3(-200f, 50f, 0f), Quaternion.Identity);
        // This proves the premise: without reuse of the same object, the firing check below would
        // show nothing.
        Assert.Same(thrown, again);
        s.Frames(2);
        Assert.True(e.isFiring);
    }

    [Fact]
    public void A_dormant_one_never_turns_or_throws_but_its_sword_target_follows_the_players_weapon()
    {
        var s = Playing();
        var e = Ranged(8f, dormant: true);
        s.player.combatState = Gravewood.Player.CombatStates.melee;
        // Two seconds would be enough for an awake enemy to turn and throw, so the unchanged state
        // comes from being dormant.
        s.Frames(64 * 2);
        Assert.False(e.isFiring || e.isAttackingPosition);
        Assert.Empty(LiveEnemyBullets());
        Assert.Equal(0f, MathF.Round(e.zombieObject!.transform.eulerAngles.Y), 0);
        // The sword target is switched on in melee and off with the pistol, even though the enemy
        // itself does nothing.
        Assert.True(e.zombieSwordCollider!.activeSelf);
        s.player.combatState = Gravewood.Player.CombatStates.pistol;
        s.Frames(2);
        Assert.False(e.zombieSwordCollider.activeSelf);
    }

    /// <summary>
    /// Digits 3, 4 and 5 share template 2. Throws 1 to 4 clear isAttackAnimationRunning and keep
    /// isAttackingPosition; a 5 does the opposite.
    /// </summary>
    [Theory]
    // name's digit -> template, and which flag the throw clears
    [InlineData(1, 0, false, true)]
    [InlineData(2, 1, false, true)]
    [InlineData(3, 2, false, true)]
    [InlineData(4, 2, false, true)]
    [InlineData(5, 2, true, false)]
    public void The_name_picks_the_bullet_and_the_flag_the_throw_clears(int digit, int template, bool attackFlagStays, bool attackingStays)
    {
        var s = Playing();
        var e = Ranged(8f, digit);
        s.Frames(2);
        Assert.True(e.isFiring);
        // Calling the release directly avoids waiting for fireTime, so the flags are read right
        // after the throw, before another frame can change them.
        e.FireEnemyBullet();
        // Instantiate adds "(Clone)" to the copy's name, so it is removed before comparing with
        // the template's name.
        Assert.Equal(EnemyTemplates.Ranged(digit).GetComponentInChildren<RangedEnemyController>()!.enemyBullets[template]!.name, e.enemyBullet!.name.Replace("(Clone)", ""));
        Assert.Equal(attackFlagStays, e.isAttackAnimationRunning);
        Assert.Equal(attackingStays, e.isAttackingPosition);
        Assert.False(e.isFiring);
    }

    [Fact]
    public void A_name_without_a_digit_attacks_without_ever_throwing()
    {
        Assert.Equal(-1, RangedEnemyController.BulletRowOf("RangedEnemy"));
        Assert.Equal(0, RangedEnemyController.BulletRowOf("Ranged15")); // the first row that matches wins
        var s = Playing();
        var e = Ranged(8f);
        // Renaming after the spawn takes effect because the name is looked up at a later point.
        // With no matching row nothing is thrown, and so nothing clears the attack flag.
        e.name = "RangedEnemy";
        s.Frames(64 * 2);
        Assert.Empty(LiveEnemyBullets());
        Assert.True(e.isAttackAnimationRunning);
    }

    [Fact]
    public void A_five_keeps_its_attack_flag_so_a_hurt_leaves_it_without_commands()
    {
        var s = Playing();
        var e = Ranged(8f, 5);
        s.Frames(2);
        e.FireEnemyBullet();
        Assert.True(e.isAttackAnimationRunning);
        // The enemy is turned away by hand so that any later turn towards the player would show as
        // 180 instead of 0.
        e.zombieObject!.transform.rotation = Quaternion.Identity; // facing away
        e.PlayRangedEnemyHurtAnimation(25, Vector2.Zero);
        s.Frames(3);
        Assert.Equal(0f, MathF.Round(e.zombieObject.transform.eulerAngles.Y), 0); // not turned back
        Assert.True(e.body!.velocity.X != 0f); // the knock-back runs on
    }

    [Theory]
    [InlineData(Constants.PLAYER_TORSO_TAG, true)]
    [InlineData(Constants.PLAYER_HEAD_TAG, true)]
    [InlineData(Constants.PLAYER_WAIST_TAG, true)]
    [InlineData(Constants.PLAYER_LEFT_HAND_TAG, true)]
    [InlineData(Constants.PLAYER_RIGHT_HAND_TAG, true)]
    [InlineData(Constants.ENEMY_TORSO_TAG, false)]
    [InlineData(Constants.PLAYER_L_F_TAG, false)]
    public void A_bullet_hurts_the_players_body_and_passes_other_things(string tag, bool hurts)
    {
        // Hitting a listed body part must both remove the bullet and cost a tenth; with the other
        // tags the bullet lives on and health stays full.
        var s = Playing();
        var bullet = GameObject.Instantiate(EnemyTemplates.EnemyBullet("B", 10f, 1f, Color.white, null), new Vector3(-20f, 5f, 0f), Quaternion.Identity)
            .GetComponent<EnemyBulletController>()!;
        // The bullet gets one frame first, and the collider is then placed from wherever the
        // bullet is by that time.
        s.Frame();
        Toucher(tag, bullet.transform.position + new Vector3(0.1f, 0f, 0f));
        s.Frames(2);
        Assert.Equal(hurts, bullet.IsDestroyed);
        Assert.Equal(hurts ? 0.9f : 1f, s.health.sliderValue, 4);
    }

    [Fact]
    public void One_bullet_on_head_and_torso_at_once_strikes_once()
    {
        var s = Playing();
        var bullet = GameObject.Instantiate(EnemyTemplates.EnemyBullet("B", 10f, 1f, Color.white, null), new Vector3(-20f, 5f, 0f), Quaternion.Identity);
        s.Frame();
        // Both colliders are added before the next frame, so the two contacts arrive together.
        // Counting each would leave 0.8 instead of 0.9.
        Toucher(Constants.PLAYER_HEAD_TAG, bullet.transform.position);
        Toucher(Constants.PLAYER_TORSO_TAG, bullet.transform.position);
        s.Frames(2);
        Assert.Equal(0.9f, s.health.sliderValue, 4);
    }

    [Fact]
    public void A_player_bullet_cancels_it_with_a_blast_where_the_player_bullet_is()
    {
        var s = Playing();
        var bullet = GameObject.Instantiate(EnemyTemplates.EnemyBullet("B", 0f, 1f, Color.white, null), new Vector3(-20f, 5f, 0f), Quaternion.Identity);
        // The point is offset from the bullet's own (-20, 5), so the final comparison can tell
        // which of the two positions the blast used.
        var at = new Vector3(-19.8f, 5.1f, 0f);
        Toucher(Constants.PLAYER_BULLET_TAG, at);
        s.Frames(2);
        Assert.True(bullet.IsDestroyed);
        GameObject? blast = null;
        // Blasts come from a pool whose idle members are inactive, so the active one is the blast
        // just shown.
        foreach (var b in s.pooler.poolDictionary[ObjectPooler.BlastAnimationKey])
            if (b.activeSelf) blast = b;
        Assert.NotNull(blast);
        Assert.Equal(at, blast!.transform.position);
    }

    [Fact]
    public void Ground_a_barrier_three_seconds_or_a_game_over_remove_it()
    {
        var s = Playing();
        var template = EnemyTemplates.EnemyBullet("B", 0f, 1f, Color.white, null);
        // The bullets are ten units apart, so each meets only its own collider and the third meets
        // none.
        var grounded = GameObject.Instantiate(template, new Vector3(-20f, 5f, 0f), Quaternion.Identity);
        Toucher(Constants.GROUND_TAG, new Vector3(-20f, 5f, 0f));
        var barred = GameObject.Instantiate(template, new Vector3(-30f, 5f, 0f), Quaternion.Identity);
        Toucher(Constants.Enemy_BULLET_DESTROYER, new Vector3(-30f, 5f, 0f));
        var old = GameObject.Instantiate(template, new Vector3(-40f, 5f, 0f), Quaternion.Identity);
        s.Frames(2);
        Assert.True(grounded.IsDestroyed && barred.IsDestroyed);
        // With the two frames already run, this stops just short of three seconds; the next 0.2 s
        // passes the limit.
        EnemyArena.Seconds(s, 2.9f);
        Assert.False(old.IsDestroyed);
        EnemyArena.Seconds(s, 0.2f);
        Assert.True(old.IsDestroyed);

        var late = GameObject.Instantiate(template, new Vector3(-40f, 5f, 0f), Quaternion.Identity);
        // The flag is static and removes bullets by itself, so it is raised only after the
        // lifetime check and is tried on a fresh bullet.
        Constants.isGameOver = true;
        s.Frames(2);
        Assert.True(late.IsDestroyed);
    }

    [Fact]
    public void The_pistol_kills_it_on_the_fourth_bullet_and_it_fades_away()
    {
        var s = Playing();
        var e = Ranged(7f, entrance: 20f); // the player stands outside its area: it does not throw back
        int hits = 0;
        s.FireButton.SetScriptHeld(true);
        for (int i = 0; i < 64 * 8 && !e.isDead; i++)
        {
            int before = e.enemyHealth;
            s.Frame();
            // The killing shot is counted through isDead as well, so it registers even if the
            // health value does not drop in that frame. The loop ends on death, so it is counted
            // once.
            if (e.enemyHealth < before || e.isDead) hits++;
        }
        s.FireButton.SetScriptHeld(false);
        Assert.True(e.isDead, $"still standing with {e.enemyHealth}");
        Assert.Equal(4, hits);
        Assert.Equal(1, s.manager.EnemiesKilled);
        // A corpse may keep enabled colliders only as triggers, so it no longer blocks anything
        // physically.
        foreach (var c in e.GetComponentsInChildren<Collider2D>())
            if (c.enabled && c.gameObject.activeInHierarchy) Assert.True(c.isTrigger, c.gameObject.name);
        EnemyArena.Seconds(s, e.deadAnimTime + 1.2f);
        Assert.True(e.gameObject.IsDestroyed);
    }

    [Fact]
    public void Two_sword_strokes_kill_it_and_a_corpse_throws_nothing()
    {
        var s = Playing();
        var e = Ranged(8f);
        s.Frames(2);
        Assert.True(e.isFiring);
        // One stroke of 50 leaves it standing and the second kills it. No frame runs in between,
        // so death comes while the throw seen above is still pending.
        e.PlayRangedEnemyHurtAnimation(50, Vector2.Zero);
        Assert.False(e.isDead);
        e.PlayRangedEnemyHurtAnimation(50, Vector2.Zero);
        Assert.True(e.isDead);
        // Waiting past fireTime covers the moment at which the pending bullet would have been
        // released.
        EnemyArena.Seconds(s, e.fireTime + 0.2f);
        Assert.Empty(LiveEnemyBullets());
    }
}
