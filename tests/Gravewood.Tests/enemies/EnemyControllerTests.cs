/*
 * Covers what the kinds of zombie share: damage and death, patrol, chase and attack, the stopped
 * level, and the target that the sword can hit. Spawn places a zombie between its markers, and a
 * first frame lets it read its clip lengths and settings before a test acts on it. Hits go
 * straight to PlayEnemyHurtAnimation, without bullets or physics. The tests then step time and
 * read the zombie's fields, its animator and the effects left in the scene.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Enemies;

public sealed class EnemyControllerTests : ZombieScene
{
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Four_bullets_or_two_sword_strokes_kill_and_the_kill_is_counted_once(string kind)
    {
        var bullets = Spawn(kind);
        // Placed 20 units off with markers of its own, so the two zombies do not get in each
        // other's way.
        var sword = Spawn(kind, x: 20f, pointA: 15f, pointB: 25f, entrance: 15f);
        Frames(1);

        // Three bullets of 25 leave 25, and one stroke of 50 leaves 50, so the next hit of the
        // same kind is the killing one for both.
        for (int i = 0; i < 3; i++) bullets.PlayEnemyHurtAnimation(25, new Vector2(0.3f, 1.2f));
        sword.PlayEnemyHurtAnimation(50, Vector2.Zero);
        Assert.False(bullets.isDead);
        Assert.False(sword.isDead);
        Assert.Equal(25, bullets.enemyHealth);

        bullets.PlayEnemyHurtAnimation(25, new Vector2(0.3f, 1.2f));
        sword.PlayEnemyHurtAnimation(50, Vector2.Zero);
        bullets.PlayEnemyHurtAnimation(25, new Vector2(0.3f, 1.2f)); // a dead zombie ignores hits
        Assert.True(bullets.isDead);
        Assert.True(sword.isDead);
        Assert.Equal(2, level.enemiesKilled);
        Assert.Equal(25, bullets.enemyHealth); // the killing blow is not taken off
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, bullets.body!.constraints);
        // A dead zombie must not stop bullets or the player, so its colliders have to be off along
        // with the frozen body.
        foreach (var c in bullets.GetComponentsInChildren<Collider2D>()) Assert.False(c.enabled);
        Assert.True(bullets.enemyAnimator!.GetBool("isDead"));
        // each death leaves its fading stain where the zombie fell
        var stains = Live("DeathBlood");
        Assert.Equal(2, stains.Count);
        Assert.All(stains, s => Assert.NotNull(s.GetComponent<DeathBloodController>()));
        Assert.Contains(stains, s => MathF.Abs(s.transform.position.X - bullets.transform.position.X) < 0.01f);
    }

    /// <summary>
    /// A hit kills when it is at least as large as the health left: 25 of 25 kills, while 24 of 25
    /// leaves 1 and only hurts. On a kill the health keeps its old value.
    /// </summary>
    [Theory]
    [InlineData(25, 25, true)]
    [InlineData(25, 50, false)]
    [InlineData(50, 25, true)]
    [InlineData(24, 25, false)]
    public void A_hit_of_the_remaining_health_kills(int damage, int remaining, bool dies)
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME);
        Frames(1);
        z.enemyHealth = remaining;
        z.PlayEnemyHurtAnimation(damage, new Vector2(1f, 1f));
        Assert.Equal(dies, z.isDead);
        Assert.Equal(!dies, z.isHurt);
        Assert.Equal(dies ? remaining : remaining - damage, z.enemyHealth);
        Assert.Equal(dies ? 1 : 0, level.enemiesKilled);
    }

    [Fact]
    public void A_hurt_pushes_away_from_the_last_walk_and_ends_after_the_hurt_clip()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME);
        Frames(1);
        // Both times come from the animation clips and are known only after the first frame.
        Assert.Equal(0.5f, z.hurtAnimTime);
        Assert.Equal(1.0f, z.deadAnimTime);
        Assert.Equal(2f, z.hurtPosition);
        Assert.False(z.isLeft); // patrolling right

        z.PlayEnemyHurtAnimation(25, new Vector2(1f, 1f));
        // The zombie was walking right, so the push goes left, at the speed held in hurtPosition.
        Assert.Equal(new Vector2(-2f, 0f), z.body!.velocity);
        Assert.True(z.enemyAnimator!.GetBool("isHurt"));
        Assert.False(z.enemyAnimator.GetBool("canAttack"));
        // 0.45 s and 0.55 s bracket the hurt clip's half second.
        Seconds(0.45f);
        Assert.True(z.isHurt);
        Seconds(0.1f);
        Assert.False(z.isHurt);
        Assert.False(z.enemyAnimator.GetBool("isHurt"));
    }

    [Fact]
    public void A_kill_during_a_pending_hurt_still_fades_on_time_and_the_container_goes()
    {
        var z = Spawn(Constants.ENEMY_WITH_MELEE);
        var container = z.transform.parent!.gameObject;
        Frames(1);
        z.PlayEnemyHurtAnimation(25, new Vector2(1f, 1f));
        Seconds(0.1f);
        // The first hit left 75, so this one kills while the timer of that first hurt still has
        // about 0.4 s to run.
        z.PlayEnemyHurtAnimation(75, new Vector2(1f, 1f));
        Assert.True(z.isDead);
        // the figure is its skeleton; the fade tints the whole of it
        var figure = Assert.Single(z.listZombieSkeletons).skeleton;

        Seconds(0.5f); // the late hurt timer only clears the flag
        Assert.False(z.isHurt);
        Assert.Equal(Color.white, figure.color);
        Seconds(0.55f); // 1.05 s after death: the first tint
        Assert.Equal(z.color75, figure.color);
        // 1.65 s after death the last tint shows, but the container must outlive it by one more
        // step.
        Seconds(0.6f);
        Assert.Equal(z.color00, figure.color);
        Assert.False(container.IsDestroyed);
        Seconds(0.2f); // 1.85 s: four tints and the removal step have run
        Assert.True(container.IsDestroyed);
        Assert.True(z.IsDestroyed);
    }

    [Fact]
    public void Hits_without_a_point_bleed_and_show_their_number_at_the_sword_blood_position()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME);
        Frames(1);
        z.PlayEnemyHurtAnimation(50, Vector2.Zero);
        z.PlayEnemyHurtAnimation(25, new Vector2(0f, 7f)); // x exactly 0 counts as no point
        var at = z.swordBloodPosition!.position;
        var texts = Live("DamageText");
        Assert.Equal(2, texts.Count);
        foreach (var t in texts) Assert.Equal(at, t.transform.position);
        var drops = Live("HurtBlood");
        // Two hits give two to six drops, that is, one to three for each.
        Assert.InRange(drops.Count, 2, 6);
        // No frame has run since the hits, so the drops have not yet left the spot where they were
        // made.
        foreach (var d in drops) Assert.Equal(at, d.transform.position);
        var text = texts[0].GetComponent<TextMesh>()!;
        // The first text in the list is taken to belong to the first hit, the one of 50.
        Assert.Equal("-50", text.text);
        Assert.Equal("Default", text.sortingLayerName);
        Assert.Equal(20, text.sortingOrder);

        // The two hits before took 75, so this one kills; a killing blow still shows its number,
        // here at the point given.
        z.PlayEnemyHurtAnimation(25, new Vector2(3f, 2f));
        Assert.Contains(Live("DamageText"), t => t.transform.position == new Vector3(3f, 2f, 0f));
    }

    /// <summary>
    /// Several names hold two kinds, and the earlier in the table wins: Unarmed comes before Melee,
    /// Crawling before Defensive, and Defensive before Melee.
    /// </summary>
    [Theory]
    [InlineData("ZombieMeleeUnarmed", "Unarmed")]
    [InlineData("Crawling Defensive", "Crawling")]
    [InlineData("DefensiveMelee", "Defensive")]
    [InlineData("Melee", "Melee")]
    [InlineData("unarmed", null)] // the match is exact in case
    [InlineData("Boss", null)]
    public void The_kind_is_the_first_name_in_table_order(string objectName, string? kind)
        => Assert.Equal(kind, EnemyController.TypeOf(objectName));

    [Fact]
    public void A_melee_and_unarmed_name_reads_the_unarmed_clips_and_an_unknown_name_keeps_the_defaults()
    {
        var mixed = Spawn(Constants.ENEMY_WITH_MELEE);
        // Swapped before the first frame, because that is when the clip lengths are read. The name
        // holds both Melee and Unarmed, and it is the unarmed clips that must be looked up.
        mixed.enemyAnimator!.runtimeAnimatorController = ZombieTemplates.Graph(Constants.ENEMY_UNARMED_1_NAME);
        mixed.gameObject.name = "ZombieMeleeUnarmed";
        var plain = Spawn(Constants.ENEMY_UNARMED_1_NAME, x: 20f, pointA: 15f, pointB: 25f, entrance: 15f);
        // "Walker" holds no known kind, so no clip is read: the times stay 0, and hurtPosition and
        // playerDistance keep their defaults of 15 and 3.8.
        plain.gameObject.name = "Walker";
        Frames(1);
        Assert.Equal(0.5f, mixed.hurtAnimTime);
        Assert.Equal(2f, mixed.hurtPosition);
        Assert.Equal(0f, plain.hurtAnimTime);
        Assert.Equal(0f, plain.deadAnimTime);
        Assert.Equal(15f, plain.hurtPosition);
        Assert.Equal(3.8f, plain.playerDistance);
    }

    [Fact]
    public void A_defensive_zombie_attacks_from_four_units()
    {
        var z = Spawn(Constants.ENEMY_DEFENSIVE_NAME);
        Frames(1);
        Assert.Equal(4f, z.playerDistance);
    }

    [Theory]
    [InlineData(-5f, false)] // on the entrance
    [InlineData(5f, false)]  // on pointB
    [InlineData(-4.99f, true)]
    [InlineData(4.99f, true)]
    [InlineData(-6f, false)]
    public void The_area_lies_strictly_between_the_entrance_and_pointB(float playerX, bool inside)
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME, x: 0f);
        Frames(1);
        PutPlayer(playerX);
        // Called directly, with no frame after the player is placed, so neither of them moves off
        // the tested x.
        z.checkPlayer();
        Assert.Equal(inside, z.isPlayerInEnemyArea);
    }

    [Fact]
    public void Patrol_turns_only_past_a_marker()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME, x: 0f, pointA: -1f, pointB: 1f, entrance: -1f);
        float minX = 0f, maxX = 0f;
        int turns = 0;
        bool was = false;
        // Four seconds at 2 units a second cover 8 units. The first turn comes after about 1 unit
        // and the next after 2 more, so at least two turns fit in.
        for (int i = 0; i < 64 * 4; i++)
        {
            Frames(1);
            float x = z.transform.position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            if (z.reverse != was)
            {
                // A change of reverse between two frames is a turn. The extremes already include
                // this frame's x, so they show whether the marker had been passed.
                turns++;
                if (z.reverse) Assert.True(maxX > 1f, $"turned left at x {maxX}");
                else Assert.True(minX < -1f, $"turned right at x {minX}");
                was = z.reverse;
            }
        }
        Assert.True(turns >= 2);
        Assert.True(maxX < 1.2f && minX > -1.2f); // and not much farther: one step past at 2 units a second
    }

    [Fact]
    public void A_close_player_outside_the_area_is_faced_and_attacked()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME, x: 0f, pointA: -1f, pointB: 8f, entrance: -1f);
        // 3 units is within the attack distance of 3.8, and closeness is enough to attack although
        // the player is outside the area.
        PutPlayer(-3f); // left of the entrance, 3 units away
        Frames(2);
        Assert.False(z.isPlayerInEnemyArea);
        Assert.True(z.isAttackingPosition);
        Assert.Equal(0f, z.body!.velocity.X);
        Assert.True(z.enemyAnimator!.GetBool("canAttack"));
        // 180 degrees about Y faces left and 0 faces right; the angle is rounded because it comes
        // out of a rotation and may be slightly off.
        Assert.Equal(180f, MathF.Round(z.zombieObject!.transform.eulerAngles.Y));

        PutPlayer(3f); // inside the area, still close
        Frames(2);
        Assert.Equal(0f, MathF.Round(z.zombieObject.transform.eulerAngles.Y));
    }

    [Fact]
    public void A_player_inside_the_area_is_chased()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME, x: 0f, pointA: -10f, pointB: 10f, entrance: -10f);
        // Inside the area but 8 units away, too far to attack, so the zombie has to walk over.
        PutPlayer(-8f);
        Frames(2);
        Assert.True(z.isPlayerInEnemyArea);
        Assert.True(z.isLeft);
        Assert.Equal(new Vector2(-2f, 0f), z.body!.velocity);
        Assert.Equal(0.2f, z.enemyAnimator!.GetFloat("velocity"));
    }

    [Fact]
    public void A_stopped_level_halts_every_zombie_and_stands_the_dead_up()
    {
        var walker = Spawn(Constants.ENEMY_UNARMED_1_NAME);
        var dead = Spawn(Constants.ENEMY_CRAWLING_NAME, x: 20f, pointA: 15f, pointB: 25f, entrance: 15f);
        Frames(2);
        // 100 takes the full health at once, so this zombie is already dead when the level stops.
        dead.PlayEnemyHurtAnimation(100, new Vector2(20f, 1f));
        level.gameState = SceneManger.GameStates.pause;
        Frames(2);
        Assert.Equal(0f, walker.body!.velocity.X);
        // The animator's isGameOver is set by a mere pause too, so it means that the level is not
        // running rather than that the game is lost.
        Assert.True(walker.enemyAnimator!.GetBool("isGameOver"));
        Assert.Equal(0f, walker.enemyAnimator.GetFloat("velocity"));
        Assert.False(dead.enemyAnimator!.GetBool("isDead"));
        // its fade, being timed calls, goes on
        Seconds(2f);
        Assert.True(dead.IsDestroyed);
    }

    [Fact]
    public void The_sword_target_follows_the_combat_state_within_one_step()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME);
        var shielded = Spawn(Constants.ENEMY_DEFENSIVE_NAME, x: 20f, pointA: 15f, pointB: 25f, entrance: 15f);
        Frames(1);
        Assert.False(z.zombieSwordCollider!.activeSelf);

        playerScript.combatState = Player.CombatStates.melee;
        // One frame as long as a physics step, so the change must be picked up within that single
        // step.
        FrameLoop.Frame(0.02f);
        Assert.True(z.zombieSwordCollider.activeSelf);
        Assert.False(shielded.zombieSwordCollider!.activeSelf); // the shield stands

        playerScript.combatState = Player.CombatStates.pistol;
        FrameLoop.Frame(0.02f);
        Assert.False(z.zombieSwordCollider.activeSelf);

        // Lowering the shield to 9 by hand, without bursting it, is enough to let the target come
        // on in melee.
        shielded.shieldController!.shieldHealth = 9;
        playerScript.combatState = Player.CombatStates.melee;
        FrameLoop.Frame(0.02f);
        Assert.True(shielded.zombieSwordCollider.activeSelf);
    }
}
