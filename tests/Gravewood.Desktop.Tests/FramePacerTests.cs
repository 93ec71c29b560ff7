using System;

namespace Gravewood.Desktop.Tests;

/// <summary>The window's clock on a simulated one: ticks of 100 ns, sleeps that advance it.</summary>
public sealed class FramePacerTests
{
    const long Second = 10_000_000;
    long now;

    FramePacer Pacer() => new(() => now, Second, d => now += d.Ticks);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Logic_frames_come_at_64_a_second_whatever_the_present_rate(int hz)
    {
        var p = Pacer();
        p.Configure(false, 60, hz);
        int frames = 0;
        while (now < 10 * Second)
        {
            frames += p.BeginPresent();
            now += Second / 1000; // a millisecond of work
            p.WaitToPresent();
            p.EndPresent();
        }
        // the first present brings one at once, the last one the frames due by when it will be shown
        Assert.InRange(frames, 640, 642 + 64 / hz);
        Assert.InRange(p.sinceLastFrame, 0.0, FramePacer.LogicStep);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(false, 60)]
    public void After_a_restart_a_long_load_is_not_caught_up_on(bool vsync, int cap)
    {
        var p = Pacer();
        p.Configure(vsync, 60, cap);
        Assert.Equal(1, p.BeginPresent());
        now += Second / 4; // a scene built in the frame
        p.WaitToPresent();
        p.EndPresent();
        p.Restart();
        Assert.Equal(1, p.BeginPresent());
        now += Second / 100;
        p.WaitToPresent();
        p.EndPresent();
        // and from there on at 64 a second
        int frames = 0;
        long start = now;
        while (now - start < Second) { frames += p.BeginPresent(); now += Second / 100; p.WaitToPresent(); p.EndPresent(); }
        Assert.InRange(frames, 63, 66);
    }

    [Fact]
    public void A_vertical_sync_that_does_not_hold_hands_over_to_the_limiter()
    {
        var p = Pacer();
        p.Configure(true, 60, 0);
        // presents on whole refreshes (one, or two when a frame ran long) are synced
        for (int i = 0; i < 40; i++) { p.BeginPresent(); now += Second / 60 * (i % 5 == 0 ? 2 : 1); p.WaitToPresent(); p.EndPresent(); }
        Assert.False(p.vsyncMissing);
        // then presents run free every 2 ms
        for (int i = 0; i < 40; i++) { p.BeginPresent(); now += Second / 500; p.WaitToPresent(); p.EndPresent(); }
        Assert.True(p.vsyncMissing);
        long start = now;
        for (int i = 0; i < 60; i++) { p.BeginPresent(); now += Second / 500; p.WaitToPresent(); p.EndPresent(); }
        Assert.InRange((now - start) / (double)Second, 0.98, 1.02);
    }

    [Fact]
    public void Slow_presents_off_the_refresh_are_not_taken_for_vertical_sync()
    {
        // a loaded machine: 12 to 21 ms a frame, landing anywhere, slower than half the refresh
        var p = Pacer();
        p.Configure(true, 60, 0);
        var rnd = new System.Random(3);
        for (int i = 0; i < 40; i++) { p.BeginPresent(); now += rnd.Next(120_000, 210_000); p.WaitToPresent(); p.EndPresent(); }
        Assert.True(p.vsyncMissing);
    }

    [Fact]
    public void After_a_stall_a_few_frames_catch_up_and_the_rest_is_dropped()
    {
        var p = Pacer();
        p.BeginPresent();
        now += 5 * Second;
        Assert.Equal(FramePacer.MaxCatchUp, p.BeginPresent());
        now += Second / 64;
        Assert.Equal(1, p.BeginPresent());
    }
}
