/*
 * Checks the ray sensor that reports on which side a collider lies, the bullet that finds its hit
 * by ray, and the target that vanishes when shot. The tests build a few bare objects around the
 * origin, run some frames and then read flags, destruction or the log. PlayerTestBase resets the
 * engine around every test and fails it if a component threw.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Players;

public class RaySensorTests : PlayerTestBase
{
    /// <summary>
    /// The points are parented before the component is added, so they are there however early it
    /// looks for them. They all sit at the origin, so only the name can decide a direction.
    /// </summary>
    static DirectionRaycasting2DCollider Sensor(params string[] points)
    {
        var go = new GameObject("Sensor");
        var rays = new GameObject("RayCasting");
        rays.transform.SetParent(go.transform, false);
        foreach (var p in points)
        {
            var child = new GameObject(p);
            child.transform.SetParent(rays.transform, false);
        }
        var sensor = go.AddComponent<DirectionRaycasting2DCollider>();
        sensor.rayDistance = 1f;
        return sensor;
    }

    [Theory]
    [InlineData("down", true, false)]
    [InlineData("Down", false, false)]   // names are compared exactly
    [InlineData("up", false, true)]
    public void Each_probe_point_casts_the_way_its_name_says(string point, bool down, bool up)
    {
        // Both inner faces are 0.5 from the origin, inside the ray's length of 1. A ray cast the
        // wrong way would therefore set the other flag.
        PlayerScene.Block("Below", -2f, 2f, -3f, -0.5f, Layers.Ground, Constants.GROUND_TAG);
        PlayerScene.Block("Above", -2f, 2f, 0.5f, 3f, Layers.Ground, Constants.GROUND_TAG);
        var sensor = Sensor(point);
        Frames(3);
        Assert.Equal(down, sensor.collisionDown);
        Assert.Equal(up, sensor.collisionUp);
        Assert.False(sensor.collisionLeft || sensor.collisionRight);
    }

    [Fact]
    public void A_sensor_without_probe_points_never_sets_a_flag()
    {
        // The box covers the origin, so there is something to hit in whatever direction a stray
        // ray went.
        PlayerScene.Block("Around", -2f, 2f, -2f, 2f, Layers.Ground, Constants.GROUND_TAG);
        var sensor = Sensor();
        Frames(3);
        Assert.Empty(sensor.rayPoints);
        Assert.False(sensor.collisionUp || sensor.collisionDown || sensor.collisionLeft || sensor.collisionRight);
    }

    [Fact]
    public void A_ray_cast_bullet_goes_on_ground()
    {
        PlayerScene.Block("Below", -2f, 2f, -3f, -0.5f, Layers.Ground, Constants.GROUND_TAG);
        var go = new GameObject("RayBullet");
        var rays = new GameObject("RayCasting");
        rays.transform.SetParent(go.transform, false);
        new GameObject("down").transform.SetParent(rays.transform, false);
        go.AddComponent<BulletRayCasting>().rayDistance = 1f;
        Frames(3);
        Assert.True(go.IsDestroyed);
        Assert.Contains(Log.Recent, l => l.Contains("Enemy collider tag: " + Constants.GROUND_TAG));
    }

    [Fact]
    public void A_shot_target_swells_then_shrinks_away_and_ignores_further_bullets()
    {
        var target = new GameObject("Target");
        var box = target.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1f, 1f);
        var script = target.AddComponent<TargetScript>();
        var bullet = new GameObject("Bullet") { tag = Constants.PLAYER_BULLET_TAG };
        bullet.transform.position = new Vector3(-3f, 0f, 0f);
        bullet.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var bb = bullet.AddComponent<BoxCollider2D>();
        bb.isTrigger = true;
        bb.size = new Vector2(0.2f, 0.2f);
        Frames(2);
        // Until now the bullet stood 3 to the left, clear of the target's edge at -0.5. Moving it
        // here makes the overlap begin between two frames.
        bullet.transform.position = Vector3.Zero;
        Frames(2);
        Assert.True(script.hit && script.enlarge);
        // With its collider off, the target can't be touched by another bullet while it is still
        // swelling.
        Assert.False(box.enabled);
        float biggest = 0f;
        // The limit of 1280 frames (20 s) turns a target that stays into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 64 * 20 && !target.IsDestroyed; i++)
        {
            FrameLoop.Frame(1f / 64f);
            if (!target.IsDestroyed) biggest = MathF.Max(biggest, target.transform.localScale.X);
        }
        Assert.True(target.IsDestroyed);
        // it turns at 90 % of maxSize and starts shrinking in that same frame
        Assert.InRange(biggest, 0.85f * script.maxSize, script.maxSize);
    }
}
