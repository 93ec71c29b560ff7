/*
 * Pits the player scene against one zombie at a time, once per kind. Playing settles the player
 * near x 0 and puts the level in play, Zombie places the enemy from its template, and each test
 * then steps frames until the outcome shows or a frame limit runs out. Nothing is driven by hand
 * but the fire button, so hits come out of the simulation itself.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Tests.Players;

namespace Gravewood.Tests.Enemies;

/// <summary>The real player against one zombie of each kind on the player's test floor.</summary>
public sealed class ZombieFightTests : PlayerTestBase
{
    static PlayerScene Playing()
    {
        var s = new PlayerScene(new Vector3(0f, 0.05f, 0f)).Settle();
        // the level manager starts with its intro; zombies act only in play
        s.manager.gameState = SceneManger.GameStates.playing;
        return s;
    }

    /// <summary>
    /// Hands back the EnemyController found below the placed object, since the tests read health,
    /// death and attack state from it.
    /// </summary>
    static EnemyController Zombie(string kind, float x, float a, float b, float entrance)
        => ZombieTemplates.Place(ZombieTemplates.Zombie(kind), new Vector3(x, 0f, 0f), a, b, entrance).GetComponentInChildren<EnemyController>()!;

    [Theory]
    [InlineData("Unarmed")]
    [InlineData("Crawling")]
    [InlineData("Defensive")]
    [InlineData("Melee")]
    public void The_pistol_shoots_each_kind_dead(string kind)
    {
        var s = Playing();
        // The zombie starts at x 5 with its markers at 4 and 8, so the player near 0 stands
        // outside its area.
        var z = Zombie(kind, 5f, 4f, 8f, 4f); // within a held pistol's climb
        s.FireButton.SetScriptHeld(true);
        float lowest = float.MaxValue, highest = float.MinValue;
        // Stops at the frame that kills the zombie, or after 512 frames, so a failure ends with a
        // message instead of hanging.
        for (int i = 0; i < 64 * 8 && !z.isDead; i++)
        {
            s.Frame();
            // These heights feed just the failure message; with no active bullet between x 2 and 8
            // it prints the float extremes.
            foreach (var b in GameObject.FindGameObjectsWithTag(Constants.PLAYER_BULLET_TAG))
                if (b.activeInHierarchy && b.transform.position.X > 2f && b.transform.position.X < 8f) { lowest = MathF.Min(lowest, b.transform.position.Y); highest = MathF.Max(highest, b.transform.position.Y); }
        }
        Assert.True(z.isDead, $"still standing with {z.enemyHealth} (bullets fly at y {lowest} to {highest})");
        Assert.Equal(1, s.manager.EnemiesKilled);
    }

    [Theory]
    [InlineData("Unarmed")]
    [InlineData("Crawling")]
    [InlineData("Defensive")]
    [InlineData("Melee")]
    public void A_zombie_that_reaches_the_player_hurts_him(string kind)
    {
        var s = Playing();
        var z = Zombie(kind, 4f, -2f, 10f, -2f); // the player stands inside its area
        bool hit = false;
        for (int i = 0; i < 64 * 6 && !hit; i++)
        {
            s.Frame();
            hit = s.health.sliderValue < 1f;
        }
        Assert.True(hit, $"never struck; the zombie stood at {z.transform.position.X} attacking {z.isAttackingPosition}");
        // The loop ends on the first frame below full health, so 0.9 means a single blow that
        // costs a tenth.
        Assert.Equal(0.9f, s.health.sliderValue, 4);
        Assert.Equal(Gravewood.Player.PlayerStates.hit, s.State);
    }
}

