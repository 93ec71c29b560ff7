/*
 * Tests the shield that one zombie kind carries and the colliders through which zombies hurt the
 * player. Shield tests spawn that kind, let one frame run so it is set up, then call
 * DecreaseShieldHealth directly and look for the effects by name among the live objects. Effects
 * are recycled and removed by their own timers, so several tests count frames, at 64 to the
 * second. Attack tests put the player within reach and watch the health slider, which drops by a
 * tenth a blow. TwoBlows replaces a full zombie where only the colliders matter.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Enemies;

public sealed class ShieldAndAttackTests : ZombieScene
{
    [Fact]
    public void Ten_bullets_burst_the_shield_into_an_unarmed_zombie()
    {
        var z = Spawn(Constants.ENEMY_DEFENSIVE_NAME);
        Frames(1);
        var shield = z.shieldController!;
        // While the shield holds, the body colliders behind it are off; the burst turns on torso,
        // head and hand, but not the sword collider.
        Assert.False(shield.torsoCollider!.enabled);
        Assert.False(shield.headCollider!.enabled);
        Assert.False(shield.handCollider!.enabled);
        Assert.False(shield.swordCollider!.enabled);
        var hit = new Vector3(0.6f, 1.2f, 0f);

        for (int i = 0; i < 9; i++) shield.DecreaseShieldHealth(10, hit);
        // Nine hits of 10 leave 10, so the shield starts at 100 and the tenth hit is the one that
        // brings it to 0.
        Assert.Equal(10, shield.shieldHealth);
        Assert.Equal(4f, z.playerDistance);
        Assert.False(shield.explodedShield!.activeSelf);
        Assert.Equal(9, Live("ShieldSparks").Count);
        Assert.Equal(9, Live("ShieldHit").Count);
        Assert.Equal("-10", Live("DamageText")[0].GetComponent<TextMesh>()!.text);

        shield.DecreaseShieldHealth(10, hit);
        // The burst also shortens the attack distance from 4 to 3.8, so the unarmed zombie comes
        // slightly closer before striking.
        Assert.Equal(3.8f, z.playerDistance);
        Assert.True(shield.explodedShield.activeSelf);
        Assert.Same(shield.unArmedAnimController, z.enemyAnimator!.runtimeAnimatorController);
        Assert.Equal("zombie_defensive_unarmed", shield.unArmedAnimController!.name);
        Assert.True(shield.torsoCollider.enabled);
        Assert.True(shield.headCollider.enabled);
        Assert.True(shield.handCollider.enabled);
        Assert.False(shield.swordCollider.enabled);
        // the burst's effects carry their own lifetimes: the blast three seconds, the sound its clip, the pieces two
        Assert.NotNull(Assert.Single(Live("ShieldBlast")).GetComponent<BigExplosionController>());
        Assert.NotNull(Assert.Single(Live("ShieldExplosionSound")).GetComponent<ShieldExplosionController>());
        Assert.All(Live("ShieldHit"), h => Assert.NotNull(h.GetComponent<BulletShotEffectController>()));
        Assert.Equal(2f, shield.explodedShield.GetComponent<DecalDestroyer>()!.lifeTime);
        Frames(1);
        Assert.True(shield.IsDestroyed);
        // the rig lets go of its shield: the burst graph empties the slot the picture hung in
        var rig = Assert.Single(z.listZombieSkeletons);
        // The slot is emptied by the new animation graph as it plays, not by the burst call, so it
        // needs some frames.
        Frames(10);
        Assert.Null(rig.skeleton.FindSlot("shield")!.Attachment);
        // the hurt and death times stay those of the shielded kind
        Assert.Equal(0.5f, z.hurtAnimTime);
    }

    [Fact]
    public void The_blasts_flash_hides_after_a_quarter_second_so_the_blast_comes_back_whole_for_the_next_burst()
    {
        var first = Spawn(Constants.ENEMY_DEFENSIVE_NAME, -3f).shieldController!;
        // A shield bursts and is then destroyed, so a second zombie is needed to ask for the blast
        // again.
        var second = Spawn(Constants.ENEMY_DEFENSIVE_NAME, 3f).shieldController!;
        Frames(1);
        for (int i = 0; i < 10; i++) first.DecreaseShieldHealth(10, new Vector3(-2.4f, 1.2f, 0f));
        var blast = Assert.Single(Live("ShieldBlast"));
        var flash = blast.transform.Find("Flash")!.gameObject;
        Assert.True(flash.activeSelf);
        // Seventeen frames are about 0.266 s, just past the quarter second.
        Frames(17);
        Assert.False(flash.activeSelf);
        // Hiding rather than destroying the flash matters because the blast object is reused: a
        // destroyed child would be missing from the next burst.
        Assert.False(flash.IsDestroyed);
        Seconds(3f);
        Assert.Empty(Live("ShieldBlast"));

        for (int i = 0; i < 10; i++) second.DecreaseShieldHealth(10, new Vector3(3.6f, 1.2f, 0f));
        // It is the same object as before, so the active flash and the new position show that
        // recycling restores it properly.
        Assert.Same(blast, Assert.Single(Live("ShieldBlast")));
        Assert.True(flash.activeSelf);
        Assert.Equal(3.6f, blast.transform.position.X, 4);
    }

    [Fact]
    public void The_shield_pieces_lie_two_seconds_from_the_frame_after_the_burst()
    {
        var shield = Spawn(Constants.ENEMY_DEFENSIVE_NAME).shieldController!;
        Frames(1);
        for (int i = 0; i < 10; i++) shield.DecreaseShieldHealth(10, new Vector3(0.6f, 1.2f, 0f));
        var pieces = shield.explodedShield!;
        Frames(1); // their first frame
        // The two seconds are 128 frames counted after the pieces' first one: 127 leave them in
        // place and one more removes them.
        Frames(127);
        Assert.False(pieces.IsDestroyed);
        Frames(1);
        Assert.True(pieces.IsDestroyed);
    }

    [Fact]
    public void A_burst_at_the_origin_point_skips_the_sound_and_the_blast_but_not_the_sparks()
    {
        var z = Spawn(Constants.ENEMY_DEFENSIVE_NAME);
        Frames(1);
        var shield = z.shieldController!;
        // Starting at 10 lets a single hit cause the burst, so exactly one spark and one hit
        // effect are expected.
        shield.shieldHealth = 10;
        // A hit point of exactly zero makes the burst leave out the blast and its sound, while
        // sparks, hit effect and damage number still appear at the origin.
        shield.DecreaseShieldHealth(10, Vector3.Zero);
        Assert.True(shield.explodedShield!.activeSelf);
        Assert.Empty(Live("ShieldBlast"));
        Assert.Empty(Live("ShieldExplosionSound"));
        Assert.Single(Live("ShieldSparks"));
        Assert.Single(Live("ShieldHit"));
        Assert.Equal(Vector3.Zero, Live("DamageText")[0].transform.position);
    }

    [Fact]
    public void Two_pellets_of_one_volley_on_a_shield_at_ten_both_run_the_burst()
    {
        var z = Spawn(Constants.ENEMY_DEFENSIVE_NAME);
        Frames(1);
        var shield = z.shieldController!;
        shield.shieldHealth = 10;
        shield.DecreaseShieldHealth(10, new Vector3(0.6f, 1.2f, 0f));
        // No frame runs between the two hits, so the shield is still there to take the second.
        // Health goes from 10 to 0 to -10, and the burst runs for each hit that leaves it at 0 or
        // below.
        shield.DecreaseShieldHealth(10, new Vector3(0.6f, 1.4f, 0f));
        Assert.Equal(-10, shield.shieldHealth);
        Assert.Equal(2, Live("ShieldBlast").Count);
        Assert.Equal(2, Live("ShieldExplosionSound").Count);
        Frames(1);
        Assert.True(shield.IsDestroyed);
    }

    [Fact]
    public void A_lunging_zombie_strikes_a_close_player_through_its_attack_collider()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME, x: 0f, pointA: -5f, pointB: 5f, entrance: -5f);
        PutPlayer(2.2f);
        // the player is knocked back by the blow, so look at the moment it lands
        for (int i = 0; i < 128 && health.sliderValue == 1f; i++) Frames(1);
        Assert.True(health.sliderValue < 1f, "the lunge never reached the player");
        Assert.True(z.isAttackingPosition);
        Assert.NotEmpty(Live("HurtBlood"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_strikes_a_player_standing_just_inside_its_attack_distance(string kind)
    {
        var z = Spawn(kind, x: 0f, pointA: -5f, pointB: 5f, entrance: -5f);
        Frames(1);
        // The distance is read from the spawned zombie, so each kind is tried at its own reach,
        // 0.1 inside the limit.
        PutPlayer(z.playerDistance - 0.1f);
        for (int i = 0; i < 192 && health.sliderValue == 1f; i++) Frames(1);
        Assert.True(health.sliderValue < 1f, $"the {kind} zombie's blow never reached the player at {z.playerDistance - 0.1f}");
        Assert.True(z.isAttackingPosition);
    }

    /// <summary>A bare body carrying two attack colliders that already overlap the player's receiving collider.</summary>
    (GameObject zombie, ZombieAttackController a, ZombieAttackController b) TwoBlows()
    {
        var zombie = new GameObject("Zombie");
        zombie.transform.position = new Vector3(1f, 0f, 0f);
        var body = zombie.AddComponent<Rigidbody2D>();
        // Without gravity the body stays put, and the colliders keep the heights at which they
        // overlap the player.
        body.gravityScale = 0f;
        ZombieAttackController Blow(string name, float y)
        {
            var go = new GameObject(name);
            go.transform.SetParent(zombie.transform, false);
            // With the zombie at x 1 the collider's centre lies at 0.1, and its 0.4 width covers
            // the player at x 0. The heights 0.6 and 1.2 keep the two boxes apart.
            go.transform.localPosition = new Vector3(-0.9f, y, 0f);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.4f, 0.4f);
            box.isTrigger = true;
            var blow = go.AddComponent<ZombieAttackController>();
            // Both blows name the same zombie, so each works out the knock-back direction from the
            // same body.
            blow.zombie = zombie;
            blow.hurtBlood = ZombieTemplates.HurtBlood();
            return blow;
        }
        return (zombie, Blow("HandA", 0.6f), Blow("HandB", 1.2f));
    }

    [Fact]
    public void Two_attack_colliders_touching_in_one_step_deal_a_tenth_each()
    {
        PutPlayer(0f);
        TwoBlows();
        Frames(2);
        // Both contacts count, unlike a bullet touching two body parts: 1 - 0.1 - 0.1 = 0.8.
        Assert.Equal(0.8f, health.sliderValue, 5);
        Assert.InRange(Live("HurtBlood").Count, 2, 6);
        // the player stands on the zombie's left in its own frame: he is knocked further left
        Assert.True(playerScript.body.velocity.X < 0f, $"knocked at {playerScript.body.velocity}");
    }

    [Fact]
    public void No_zombie_blow_lands_while_the_level_is_paused_but_a_shield_shove_does()
    {
        level.gameState = SceneManger.GameStates.pause;
        PutPlayer(0f);
        var (zombie, _, _) = TwoBlows();
        var edge = new GameObject("ShieldEdge");
        edge.transform.SetParent(zombie.transform, false);
        // The edge ends up at x 0 and height 1.2, touching the player along with the two blows.
        // Only its tenth is lost; if the blows counted too, the slider would read 0.7.
        edge.transform.localPosition = new Vector3(-1f, 1.2f, 0f);
        var box = edge.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.4f, 0.4f);
        box.isTrigger = true;
        var shove = edge.AddComponent<EnemySheildAttack>();
        shove.zombie = zombie;
        Frames(2);
        Assert.Equal(0.9f, health.sliderValue, 5);
    }

    [Fact]
    public void No_blow_lands_after_a_death_that_stops_play()
    {
        // The flag is set before the colliders exist, so the very first contact already falls
        // after the game has ended.
        Constants.isGameOver = true;
        PutPlayer(0f);
        TwoBlows();
        Frames(2);
        Assert.Equal(1f, health.sliderValue);
    }
}
