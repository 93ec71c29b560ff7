/*
 * Runs real bullets and a sword hit box through the physics into spawned zombies, and checks how
 * many hits each kind takes. Fire launches one bullet from 4 units away and lets it fly; which
 * side it comes from, compared with the way the zombie faces, decides between a hit in front and
 * one in the back. The zombies patrol only from -0.5 to 0.5, so they stay in the line of fire.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Enemies;

/// <summary>The player's real bullets and sword hit box against each kind of zombie.</summary>
public sealed class BulletHitTests : ZombieScene
{
    const float PhysicsStep = 0.02f;
    readonly GameObject bulletTemplate = PoolTemplates.Bullet();

    /// <summary>
    /// Unturned, the bullet flies right from x -4; half a turn about the Y axis makes it fly left
    /// from x 4. It is switched off after a quarter of a second, so it cannot meet the zombie
    /// during a later shot.
    /// </summary>
    void Fire(float y, bool fromLeft)
    {
        var turn = fromLeft ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var bullet = GameObject.Instantiate(bulletTemplate, new Vector3(fromLeft ? -4f : 4f, y, 0f), turn);
        bullet.SetActive(true);
        Seconds(0.25f);
        bullet.SetActive(false);
    }

    [Theory]
    [InlineData("Unarmed", 1.25f, 4)]
    [InlineData("Unarmed", 2.0f, 4)] // head shots are worth no more
    [InlineData("Crawling", 0.45f, 4)]
    [InlineData("Melee", 1.25f, 4)]
    [InlineData("Defensive", 1.25f, 14)] // ten on the shield, then four
    public void Bullets_from_the_front_kill_in_the_expected_number(string kind, float y, int toKill)
    {
        var z = Spawn(kind, x: 0f, pointA: -0.5f, pointB: 0.5f, entrance: -0.5f);
        Frames(1);
        for (int i = 0; i < toKill - 1; i++)
        {
            // the zombie turns as it patrols; always shoot at its face
            Fire(y, fromLeft: z.zombieObject!.transform.eulerAngles.Y > 90f);
            Assert.False(z.isDead, $"dead after {i + 1} bullets");
        }
        // A Y angle above 90 means the zombie has turned to the left, so a bullet from the left
        // meets its front.
        Fire(y, fromLeft: z.zombieObject!.transform.eulerAngles.Y > 90f);
        Assert.True(z.isDead, $"alive after {toKill} bullets with {z.enemyHealth} left");
        Assert.Equal(1, level.enemiesKilled);
    }

    [Fact]
    public void A_bullet_in_the_back_takes_25_once()
    {
        var z = Spawn(Constants.ENEMY_UNARMED_1_NAME, x: 0f, pointA: -0.5f, pointB: 0.5f, entrance: -0.5f);
        Frames(1);
        // The comparison is the other way round from the test above: a zombie facing right is shot
        // from the left, in its back.
        Fire(1.25f, fromLeft: z.zombieObject!.transform.eulerAngles.Y < 90f);
        Assert.Equal(75, z.enemyHealth);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Two_sword_strokes_kill_while_the_player_holds_the_melee_weapon(string kind)
    {
        var z = Spawn(kind, x: 0f, pointA: -0.5f, pointB: 0.5f, entrance: -0.5f);
        Frames(1);
        // a shielded zombie's target stays switched off, even once its shield has burst
        bool immune = z.shieldController != null;
        if (immune) for (int i = 0; i < 10; i++) z.shieldController!.DecreaseShieldHealth(10, new Vector3(0.5f, 1.2f, 0f));
        var hitBox = new GameObject("SwordHitbox") { tag = Constants.PLAYER_SWORD_TAG, layer = Layers.Player };
        hitBox.transform.SetParent(player.transform, false);
        var box = hitBox.AddComponent<Gravewood.Engine.Physics.BoxCollider2D>();
        box.size = new Vector2(1.2f, 1.2f);
        box.isTrigger = true;
        // Off until the first stroke, so that placing the player does not already count as a hit.
        box.enabled = false;
        hitBox.AddComponent<PlayerAttackController>();
        playerScript.combatState = Player.CombatStates.melee;
        PutPlayer(0f, z.zombieSwordCollider!.transform.position.Y - 0.6f);

        for (int stroke = 1; stroke <= 2; stroke++)
        {
            // Switching the box on and off again makes each stroke a new contact. The first takes
            // 50 of the 100 health and the second kills.
            box.enabled = true;
            // Frames as long as PhysicsStep keep drawing and physics in step, so contacts show up
            // within a few frames.
            Frames(3, PhysicsStep);
            box.enabled = false;
            Frames(1, PhysicsStep);
            if (immune) Assert.Equal(100, z.enemyHealth);
            Assert.Equal(stroke == 2 && !immune, z.isDead);
        }
    }
}
