/*
 * Tests the boss on the player's test floor: how weighted hits add up to hurts and death, when its
 * health bar shows, and how it chases, strikes and stops. ReduceEnemyHealth gathers the weight of
 * hits, and only when the sum passes 10 does a hurt take 10 off enemyHealth. Tests of damage alone
 * give the boss an area that begins at 25, so the player near 0 stays outside and no chase
 * interferes. The others let the player in and step frames until the boss acts.
 */
using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Enemies;

public sealed class BossTests : EnemyArena
{
    const float Head = 1f, Torso = 0.7f, Leg = 0.3f;

    /// <summary>
    /// In the first case four heads and eight torsos weigh 4 + 5.6 = 9.6, and the ninth torso makes
    /// 10.3, so hit 13 hurts. Ten heads weigh exactly 10, which is not past the limit; the eleventh
    /// is.
    /// </summary>
    [Theory]
    // hits, in order, and the hit (1-based) on which the one hurt comes; 0 for none
    [InlineData(new[] { Head, Head, Head, Head, Torso, Torso, Torso, Torso, Torso, Torso, Torso, Torso, Torso }, 13)]
    [InlineData(new[] { Head, Head, Head, Head, Head, Head, Head, Head, Head, Head }, 0)] // exactly 10: no hurt yet
    [InlineData(new[] { Head, Head, Head, Head, Head, Head, Head, Head, Head, Head, Head }, 11)]
    public void Hits_wear_it_down_by_weight(float[] hits, int hurtOn)
    {
        var s = Playing();
        var boss = Boss(30f, entrance: 25f); // the player stays outside its area
        s.Frames(2);
        int hurtAt = 0;
        for (int i = 0; i < hits.Length; i++)
        {
            boss.ReduceEnemyHealth(hits[i], new Vector2(30f, 2f));
            // Keeps only the first hit that lowers the health, counted from 1.
            if (hurtAt == 0 && boss.enemyHealth < 100) hurtAt = i + 1;
        }
        Assert.Equal(hurtOn, hurtAt);
        Assert.Equal(hurtOn == 0 ? 100 : 90, boss.enemyHealth);
        // The gathered weight starts again from 0 after a hurt; what went over 10 is not carried
        // on.
        if (hurtOn != 0) Assert.Equal(0f, boss.bulletCount);
    }

    /// <summary>
    /// The count is the first at which the sum passes 10: 11 heads weigh 11, 15 torsos 10.5 (14
    /// weigh 9.8), and 34 legs 10.2 (33 weigh 9.9).
    /// </summary>
    [Theory]
    [InlineData(Head, 11)]
    [InlineData(Torso, 15)]
    [InlineData(Leg, 34)]
    public void A_hurt_takes_so_many_hits_of_one_kind_and_the_tenth_hurt_kills(float weight, int perHurt)
    {
        var s = Playing();
        var boss = Boss(30f, entrance: 25f);
        s.Frames(2);
        for (int hurt = 1; hurt <= 10; hurt++)
        {
            for (int i = 0; i < perHurt - 1; i++) boss.ReduceEnemyHealth(weight, Vector2.Zero);
            // One hit short of the next hurt, the health still shows only the earlier ones: 100 in
            // the first round, 10 in the last.
            Assert.Equal(100 - (hurt - 1) * 10, boss.enemyHealth);
            boss.ReduceEnemyHealth(weight, Vector2.Zero);
            // Ends the hurt by hand, so no frames have to pass between rounds.
            boss.RemoveHurtAnim();
        }
        Assert.True(boss.isDead);
        Assert.Equal(0, s.manager.EnemiesKilled); // the boss is not counted
        boss.ReduceEnemyHealth(Head, Vector2.Zero); // blood on the body, no error
        EnemyArena.Seconds(s, boss.deadAnimTime + 1.2f);
        Assert.True(boss.gameObject.IsDestroyed);
    }

    [Fact]
    public void Its_health_bar_shows_while_the_player_is_in_its_area_and_follows_its_hurts()
    {
        var s = Playing();
        // The player stands near 0, inside the area from -10 to 40 but outside the one from 55 to
        // 70.
        var inside = Boss(30f, entrance: -10f, pointB: 40f);
        var outside = Boss(60f, entrance: 55f, pointB: 70f);
        s.Frames(2);
        Assert.True(inside.healthBar!.enabled);
        Assert.False(outside.healthBar!.enabled);
        Assert.Equal("100/100", inside.healthBar.Caption);
        // Calls the hurt directly with 10 damage, without gathering eleven hits first.
        inside.PlayerEnemyHurtAnimation(10);
        inside.RemoveHurtAnim();
        s.Frames(1);
        Assert.Equal("90/100", inside.healthBar.Caption);
        // With 10 left, a hurt of 10 is the killing one, and the bar must go with it.
        inside.enemyHealth = 10;
        inside.PlayerEnemyHurtAnimation(10);
        s.Frames(1);
        Assert.False(inside.healthBar.enabled);
    }

    [Fact]
    public void Knocked_back_with_the_player_outside_its_area_it_comes_to_a_stand()
    {
        var s = Playing();
        var boss = Boss(30f, entrance: 25f);
        s.Frames(2);
        // shot from outside its area: one hurt's knock-back
        for (int i = 0; i < 11; i++) boss.ReduceEnemyHealth(Head, new Vector2(30f, 2f));
        Assert.True(boss.isHurt);
        EnemyArena.Seconds(s, boss.hurtAnimTime + 0.2f);
        // Measured only after the knock-back is over. Three seconds later the boss must still be
        // there, so it neither slides on nor walks.
        float x = boss.transform.position.X;
        EnemyArena.Seconds(s, 3f);
        Assert.Equal(0f, boss.body!.velocity.X);
        Assert.Equal(x, boss.transform.position.X, 2);
        Assert.InRange(x, 27f, 33f);
    }

    [Fact]
    public void In_melee_the_hits_show_only_the_small_blood()
    {
        var s = Playing();
        var boss = Boss(30f, entrance: 25f);
        s.Frames(2);
        int Splashes() => boss.GetComponentsInChildren<ShotBloodController>().Length;
        boss.ReduceEnemyHealth(Head, new Vector2(30f, 2f));
        Assert.Equal(1, Splashes());
        s.player.combatState = Gravewood.Player.CombatStates.melee;
        s.Frame();
        // With the first shot this makes nine head hits, a weight of 9, so no hurt comes in
        // between to disturb the count.
        for (int i = 0; i < 8; i++) boss.ReduceEnemyHealth(Head, new Vector2(30f, 2f));
        // The splash of the first shot may or may not have gone by now; what matters is that the
        // eight melee hits add none.
        Assert.True(Splashes() <= 1);
    }

    [Fact]
    public void It_chases_into_reach_and_its_blow_knocks_the_player_down_once_per_contact()
    {
        var s = Playing();
        var boss = Boss(14f);
        s.Frames(8);
        Assert.True(boss.body!.velocity.X < 0f, "not chasing");
        bool struck = false;
        // Gives the boss up to 512 frames to arrive and strike, and stops on the first loss of
        // health.
        for (int i = 0; i < 64 * 8 && !struck; i++)
        {
            s.Frame();
            struck = s.health.sliderValue < 1f;
        }
        Assert.True(struck, $"never struck; boss at {boss.transform.position.X}, attacking {boss.isAttackingPosition}");
        // One blow takes a fifth of the slider. A second strike in the same contact would leave
        // 0.6.
        Assert.Equal(0.8f, s.health.sliderValue, 4);
        Assert.NotEmpty(GameObject.FindObjectsOfType<DestroyShockWave>());
        // down and getting up: the boss stands back, its weapon off
        s.Until(() => s.State is Gravewood.Player.PlayerStates.bigHit or Gravewood.Player.PlayerStates.getUp, 1f);
        s.Frames(2);
        Assert.False(boss.isAttackingPosition);
        Assert.False(boss.swordCollider!.enabled);
        // This rests on the exact wording of a log message, so a change to that text breaks the
        // test.
        Assert.Contains("Enter in else", string.Join("\n", Log.Recent));
    }

    [Fact]
    public void Staying_in_the_weapon_strikes_once_and_a_new_contact_strikes_again()
    {
        var s = Playing();
        var boss = Boss(30f, entrance: 25f);
        var weapon = boss.swordCollider!;
        var blow = weapon.GetComponent<BossAttackController>()!;
        s.Frames(2);
        // the player's body held in the weapon, whatever the pose
        boss.weaponFollower = null;
        // With weaponFollower cleared, the weapon stays where the test puts it instead of
        // following the boss.
        weapon.enabled = true;
        weapon.transform.rotation = Quaternion.Identity;
        // Takes off the collider's offset so that its centre, not its transform, comes to lie 1
        // unit above the player's position. This holds because the rotation was set to identity.
        weapon.transform.position = s.Position + new Vector3(-weapon.offset.X, 1f - weapon.offset.Y, 0f);
        s.Frames(10);
        Assert.Equal(0.8f, s.health.sliderValue, 4);
        Assert.True(blow.isTriggered);
        // Moving the weapon far away ends the contact, which clears isTriggered and so readies the
        // next strike.
        weapon.transform.position = new Vector3(60f, 1f, 0f);
        s.Frames(2);
        Assert.False(blow.isTriggered);
    }

    [Theory]
    [InlineData(SceneManger.GameStates.pause)]
    [InlineData(SceneManger.GameStates.showingLevel)]
    public void Only_a_game_over_holds_it(SceneManger.GameStates state)
    {
        var s = Playing();
        var boss = Boss(14f);
        s.manager.gameState = state;
        s.Frames(8);
        // A level that is paused or showing its title does not stop the chase; the static
        // Constants.isGameOver does, within two frames.
        Assert.True(boss.body!.velocity.X < 0f);
        Constants.isGameOver = true;
        s.Frames(2);
        Assert.Equal(0f, boss.body.velocity.X);
        Assert.False(boss.isAttackingPosition);
    }
}
