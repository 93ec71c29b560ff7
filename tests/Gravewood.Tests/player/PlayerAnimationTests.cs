/*
 * Checks how the player's state, body animation and velocity drive each other, mostly from a
 * player settled on the floor by OnFloor. A test sets a state or calls a hit method, steps frames,
 * and then reads the state, the body animation on track 0 through Body, or the rigid body's
 * velocity. Some hits are also taken 40 units up, because being on the ground or in the air
 * changes which state follows.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using States = Gravewood.Player.PlayerStates;

namespace Gravewood.Tests.Players;

public class PlayerAnimationTests : PlayerTestBase
{
    static PlayerScene OnFloor() => new PlayerScene(new Vector3(0f, 0.05f, 0f)).Settle();

    static string Body(PlayerScene s) => s.player.animation.AnimationState.GetCurrent(0)!.Animation.name;

    [Theory]
    // a state set from outside -> its body animation, and the state its completion leads to (null: none)
    [InlineData(States.landing, "land", States.idle)]
    [InlineData(States.rolling, "roll", States.idle)]
    [InlineData(States.edgeClimb, "edgeClimb", States.idle)]
    [InlineData(States.skid, "skid", States.idle)]
    [InlineData(States.celebration, "celebration", States.idle)]
    [InlineData(States.hit, "hit1", States.idle)]
    [InlineData(States.bigHit, "hitBig", States.getUp)]
    [InlineData(States.dead, "hitBig", null)]
    [InlineData(States.doubleJump, "jump3", null)]
    [InlineData(States.sprinting, "run2", null)]
    [InlineData(States.ladderIdle, "climbIdle", null)]
    public void Each_state_starts_its_animation_and_its_completion_moves_the_state_on(States state, string animation, States? after)
    {
        var s = OnFloor();
        // the frame step stays out of it, so only the animation moves the state on
        s.player.enabled = false;
        s.player.SetCurrentState(state);
        // With the player disabled nothing else applies the new state, so the animation is started
        // by hand.
        s.player.SetAnimation();
        Assert.Equal(animation, Body(s));
        // Read before the loop, because the completion may put another animation on track 0. The
        // extra 0.1 s below carries the clock past the end, so the completion has surely been
        // reached.
        float length = s.player.animation.AnimationState.GetCurrent(0)!.Animation.Duration;
        for (float t = 0f; t < length + 0.1f; t += s.Dt) FrameLoop.Frame(s.Dt);
        // A null in the table means that the state must still be the one set at the start.
        Assert.Equal(after ?? state, s.player.currentState);
    }

    [Fact]
    public void A_roll_ends_with_the_first_cycle_of_its_looping_animation()
    {
        var s = OnFloor();
        s.TapKey(KeyCode.R);
        Assert.Equal(States.rolling, s.State);
        s.Frame();
        var roll = s.player.animation.AnimationState.GetCurrent(0)!;
        Assert.Equal("roll", roll.Animation.name);
        // A looping track does not stop by itself, so the state has to change at the end of the
        // first cycle or he would roll on.
        Assert.True(roll.Loop);
        int frames = 0;
        while (s.State == States.rolling) { s.Frame(); frames++; }
        // At 64 frames a second, 0.05 s allows about three frames either way.
        Assert.InRange(frames * s.Dt, roll.Animation.Duration - 0.05f, roll.Animation.Duration + 0.05f);
        Assert.Equal(States.idle, s.State);
    }

    [Fact]
    public void A_big_hit_gets_up_on_the_ground_and_falls_in_the_air()
    {
        var ground = OnFloor();
        ground.player.ChainAndSawHit(true);
        ground.Frame();
        ground.Until(() => ground.State != States.bigHit, 2f);
        Assert.Equal(States.getUp, ground.State);
        Assert.Equal("floorGetUp", Body(ground));
        ground.Until(() => ground.State != States.getUp, 2f);
        Assert.Equal(States.idle, ground.State);

        FrameLoop.ResetAll();
        // High enough that he is still in the air when the big hit ends, which is what makes him
        // fall instead of getting up.
        var air = new PlayerScene(new Vector3(0f, 40f, 0f));
        air.Frames(3);
        air.player.ChainAndSawHit(false);
        air.Frame();
        air.Until(() => air.State != States.bigHit, 2f);
        Assert.Equal(States.falling, air.State);
    }

    [Theory]
    [InlineData(true, 15f)]
    [InlineData(false, -15f)]
    public void A_hurt_pushes_for_one_frame_and_the_next_frame_holds_him(bool isLeft, float push)
    {
        var s = OnFloor();
        s.player.PlayHurtAnimation(isLeft);
        // Read before any frame has run: the call itself sets the push, and the next frame takes
        // it back to 0.
        Assert.Equal(push, s.body.velocity.X);
        s.Frame();
        Assert.Equal(States.hit, s.State);
        Assert.Equal(0f, s.body.velocity.X);
    }

    [Fact]
    public void A_boss_hit_in_the_air_is_a_plain_hurt_with_the_boss_push()
    {
        var s = new PlayerScene(new Vector3(0f, 40f, 0f));
        s.Frames(3);
        s.player.PlayBigHitAnimtion(true);
        // In the air the big hit becomes the plain hit state, with a push of 10 where
        // PlayHurtAnimation gives 15.
        Assert.Equal(States.hit, s.State);
        Assert.Equal(-10f, s.body.velocity.X);
    }

    [Fact]
    public void A_skin_change_keeps_the_pose_and_every_named_skin_exists()
    {
        var s = OnFloor();
        var skeleton = s.player.animation.skeleton;
        // Nothing is asserted inside the loop; a missing skin can only show as an exception from
        // SetSkin.
        foreach (var skin in new[] { "StumpyPete", "Assassin", "PamelaFrost-05", "BuckMatthews", "Commander-Darkstrike", "ChuckMatthews",
            "TurboTed-Blue", "Commander-Icestrike", "MetalMan-Green", "PamelaFrost-04", "Commander-Stonestrike", "DuckMatthews", "Dummy",
            "Fletch", "GabrielCaine", "MetalMan", "PamelaFrost", "PamelaFrost-02", "TurboTed-Green", "MetalMan-Blue", "PamelaFrost-03",
            "BeardyBuck", "TruckMatthews", "TurboTed", "Commander-Firestrike", "MetalMan-Red", "YoungBuck" })
            skeleton.SetSkin(skin);
        Assert.Equal("idle", Body(s));
    }

    [Fact]
    public void Hurt_in_mid_jump_he_keeps_falling_under_gravity_rather_than_floating_up()
    {
        var s = OnFloor();
        s.TapJump();
        s.Frames(3);
        float rising = s.body.velocity.Y;
        Assert.True(rising > 8f);
        s.health.DecreasePlayerHealth(0.1f, true);
        s.Frames(12);
        Assert.Equal(States.hit, s.State);
        // Twelve frames are about 0.19 s, so losing 5 units of speed takes a pull of roughly 27
        // units per second squared. A body left floating would keep its rising speed.
        Assert.True(s.body.velocity.Y < rising - 5f, $"still rising at {s.body.velocity.Y}");
    }

    [Fact]
    public void The_celebration_is_a_hop()
    {
        var s = OnFloor();
        s.player.PlayCelebretionAnim();
        float top = 0f;
        // Forty frames are about 0.6 s, and top keeps the highest point, since he may already be
        // on his way down at the end.
        for (int i = 0; i < 40; i++) { s.Frame(); top = MathF.Max(top, s.Position.Y); }
        Assert.InRange(top, 1.5f, 2.5f);
        Assert.Equal(States.celebration, s.State);
    }
}
