/*
 * Checks what TimeBody records of the player's path: how much it keeps, in what order, and when it
 * pauses. The tests settle a PlayerScene, drive it by stick, flag, zone or damage, and compare
 * PointsInTime with where the player was.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Tests.Players;

public class RewindTests : PlayerTestBase
{
    [Fact]
    public void Five_seconds_of_fifty_steps_keep_251_points_newest_first()
    {
        var s = new PlayerScene(new Vector3(-20f, 0.05f, 0f)).Settle();
        s.HoldStick(1f);
        s.Frames(352); // 5.5 s of running stops short of the floor's end
        // Five seconds at 50 steps make 250 intervals, hence 251 points.
        var points = s.timeBody.PointsInTime;
        Assert.Equal(251, points.Count);
        // recorded before the step's move: at most one step of running (7 x 0.02) behind
        Assert.InRange(s.Position.X - points[0].Position.X, 0f, 0.15f);
        // newest first: he ran right, so older points lie further left
        Assert.True(points[125].Position.X < points[0].Position.X);
        // The oldest point is 5 s back, still within the 5.5 s of running, so no standing point is
        // left.
        Assert.True(points[250].Position.X < points[125].Position.X);
        Assert.Equal(7f * 2.5f, points[0].Position.X - points[125].Position.X, 0);
    }

    [Fact]
    public void Game_over_stops_the_recording()
    {
        var s = new PlayerScene(new Vector3(0f, 0.05f, 0f)).Settle();
        // Settle gives up after 3 s, about 150 steps, so the list is below its cap of 251 and an
        // unchanged count really means that nothing was added.
        int count = s.timeBody.PointsInTime.Count;
        Constants.isGameOver = true;
        s.Frames(30);
        Assert.Equal(count, s.timeBody.PointsInTime.Count);
    }

    [Fact]
    public void Inside_a_stop_zone_nothing_is_recorded_and_recording_resumes_on_leaving()
    {
        var s = new PlayerScene(new Vector3(0f, 0.05f, 0f)).Settle();
        var zone = PlayerScene.Block("StopRecord", 5f, 9f, 0f, 4f, Layers.Trigger, "Untagged");
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var stop = zone.AddComponent<StopRecordController>();
        s.Frame();
        Assert.Same(s.timeBody, stop.timeBody);

        s.HoldStick(1f);
        s.Until(() => s.Position.X > 6f);
        s.Frame();
        Assert.True(stop.isTrigger);
        Assert.False(s.timeBody.canRecord);
        var newest = s.timeBody.PointsInTime[0].Position;
        s.Frames(5);
        Assert.Equal(newest, s.timeBody.PointsInTime[0].Position);
        // Recording stopped at the zone's near edge, so the last point lies short of the 6 he has
        // passed.
        Assert.True(newest.X < 6f);

        s.Until(() => s.Position.X > 10f);
        s.Frame();
        Assert.False(stop.isTrigger);
        Assert.True(s.timeBody.canRecord);
        // Two frames last 0.031 s, enough for at least one step of 0.02 s.
        s.Frames(2);
        Assert.True(s.timeBody.PointsInTime[0].Position.X > 9f);
    }

    [Fact]
    public void After_a_death_by_damage_the_newer_half_fills_with_the_place_of_death()
    {
        var s = new PlayerScene(new Vector3(-20f, 0.05f, 0f)).Settle();
        s.HoldStick(1f);
        s.Frames(320);
        s.health.DecreasePlayerHealth(1f, true);
        var died = s.Position;
        // About 156 steps pass, more than the 125 back to the middle point. The stick is still
        // held right, so that point also shows that he stayed where he died.
        s.Frames(200); // longer than half of recordTime
        var points = s.timeBody.PointsInTime;
        Assert.Equal(251, points.Count);
        Assert.Equal(died.X, points[points.Count / 2].Position.X, 2);
    }
}
