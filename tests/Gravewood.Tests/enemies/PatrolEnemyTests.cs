/*
 * Exercises the patrolling enemy: walking between two markers, flinching when hit and finally
 * being thrown over. Each test starts a playing scene, places the enemy by its x and its left and
 * right markers, then steps frames and reads position, health and animation. Hits come either from
 * tagged colliders placed against it or from the player's real pistol. A defeated one stays in the
 * scene and does not add to the kill count.
 */
using System;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Enemies;

public sealed class PatrolEnemyTests : EnemyArena
{
    [Fact]
    public void It_walks_to_its_markers_and_back_facing_the_way_it_goes()
    {
        var s = Playing();
        var e = Patrol(8f, 6f, 10f);
        float right = float.MinValue, left = float.MaxValue;
        bool facedLeft = false;
        for (int i = 0; i < 64 * 6; i++)
        {
            s.Frame();
            right = MathF.Max(right, e.transform.position.X);
            left = MathF.Min(left, e.transform.position.X);
            // Both conditions must hold in the same frame, so a turn without leftward movement, or
            // the reverse, does not count.
            facedLeft |= e.body!.velocity.X < 0f && MathF.Abs(e.transform.eulerAngles.Y) > 90f;
        }
        // It turns only once it has reached a marker, so a small overshoot of up to 0.2 is allowed
        // on either side.
        Assert.InRange(right, 10f, 10.2f);
        Assert.InRange(left, 5.8f, 6f);
        Assert.True(facedLeft);
    }

    [Theory]
    // the side the hit comes from -> the drift
    [InlineData(1f, -0.5f)]
    [InlineData(-1f, 0.5f)]
    public void A_hit_flinches_it_away_from_the_blow(float fromSide, float drift)
    {
        var s = Playing();
        var e = Patrol(8f, 2f, 14f);
        s.Frames(4);
        // The collider sits 0.4 to one side of the enemy; a blow from the right (1) must give a
        // drift to the left (-0.5).
        Toucher(Constants.PLAYER_BULLET_TAG, e.transform.position + new Vector3(fromSide * 0.4f, 0.4f, 0f), 0.1f);
        s.Frames(3);
        Assert.True(e.hitAnim);
        Assert.Equal(9, e.health);
        Assert.Equal(drift, e.body!.velocity.X, 3);
        Assert.Equal("hit1", e.animation!.AnimationState.GetCurrent(0)!.Animation.name);
        s.Frames(64);
        Assert.False(e.hitAnim);
        Assert.Equal("walk2", e.animation.AnimationState.GetCurrent(0)!.Animation.name);
    }

    [Fact]
    public void The_eleventh_hit_throws_it_over_towards_plus_x_where_it_stays()
    {
        var s = Playing();
        var e = Patrol(8f, 2f, 14f);
        s.Frames(2);
        // The sword waits at x 60, well out of reach, until the loop brings it in.
        var sword = Toucher(Constants.PLAYER_SWORD_TAG, new Vector3(60f, 0f, 0f), 0.1f);
        for (int i = 0; i < 11; i++)
        {
            // hits from the right, the throw still goes right
            sword.transform.position = e.transform.position + new Vector3(0.4f, 0.4f, 0f);
            s.Frames(2);
            // Taking the sword away between strokes ends the contact, so the next placement counts
            // as a new hit. One hit leaves 9 health, so ten bring it to 0 and the eleventh throws
            // it.
            sword.transform.position = new Vector3(60f, 0f, 0f);
            s.Frames(2);
        }
        Assert.True(e.dead);
        Assert.False(e.GetComponent<BoxCollider2D>()!.enabled);
        Assert.False(e.GetComponent<CircleCollider2D>()!.enabled);
        Assert.Equal("hitBig", e.animation!.AnimationState.GetCurrent(0)!.Animation.name);
        // The throw may still be moving it here: it can slide up to 0.9 further right, never left,
        // and must then hold its position.
        float x = e.transform.position.X;
        s.Frames(64);
        Assert.InRange(e.transform.position.X, x, x + 4f * 0.2f + 0.1f);
        float rest = e.transform.position.X;
        s.Frames(64);
        Assert.Equal(rest, e.transform.position.X, 3);
        Assert.False(e.gameObject.IsDestroyed);
        Assert.Equal(0, s.manager.EnemiesKilled);
    }

    [Fact]
    public void The_pistol_hits_it_once_a_bullet_until_it_lies_still()
    {
        var s = Playing();
        var e = Patrol(6f, 5f, 7f);
        s.FireButton.SetScriptHeld(true);
        for (int i = 0; i < 64 * 12 && !e.dead; i++)
        {
            int before = e.health;
            s.Frame();
            // The enemy carries both a box and a circle collider, so one bullet can touch two.
            // Losing at most one health in a frame shows that such a bullet is counted once.
            Assert.InRange(before - e.health, 0, 1);
        }
        s.FireButton.SetScriptHeld(false);
        Assert.True(e.dead, $"still walking with {e.health} health");
        Assert.Equal(0, e.health);
    }
}
