/*
 * Checks timed calls, coroutines, fixed steps and seeded random numbers against a simulated clock.
 * Frames moves time on by 1/64 s a frame, scaled by Time.timeScale, so waits convert directly to
 * frame counts. Caller records what ran and in which order, and the tests compare its log or step
 * count after a number of frames.
 */
using System.Collections;
using System.Collections.Generic;
using Gravewood.Engine;

namespace Gravewood.Engine.Tests.Time;

public class ClockTests : EngineTest
{
    sealed class Caller : Behaviour
    {
        public readonly List<string> log = new();
        public void A() => log.Add("A");
        public void B() => log.Add("B");
        public int steps;
        public IEnumerator EveryFrame()
        {
            while (true) { steps++; yield return null; }
        }
        public IEnumerator Timed()
        {
            log.Add("t0");
            yield return Wait.Seconds(0.2f);
            log.Add("t1");
        }
    }

    static Caller Make() => new GameObject("c").AddComponent<Caller>();

    [Fact]
    public void Timed_calls_fire_in_due_order_and_cancel_by_operation()
    {
        var c = Make();
        c.Invoke(c.B, 0.1f);
        c.Invoke(c.A, 0.05f);
        // A is pending twice. The 0.05 s call fires within the first 8 frames, leaving this one
        // for CancelInvoke to remove.
        c.Invoke(c.A, 0.3f);
        Assert.True(c.IsInvoking(c.A));
        Frames(8); // 0.125 s
        Assert.Equal(new[] { "A", "B" }, c.log);
        c.CancelInvoke(c.A);
        Assert.False(c.IsInvoking(c.A));
        // Runs to about 0.59 s in all, past the 0.3 s at which the cancelled call was due.
        Frames(30);
        Assert.Equal(new[] { "A", "B" }, c.log);
    }

    [Fact]
    public void Cancel_all_drops_every_pending_call()
    {
        var c = Make();
        c.Invoke(c.A, 0.1f);
        c.Invoke(c.B, 0.1f);
        c.CancelInvoke();
        Frames(20);
        Assert.Empty(c.log);
    }

    [Fact]
    public void Paused_clock_stops_timed_calls_and_waits_but_frame_routines_advance()
    {
        var c = Make();
        Frames(1);
        Gravewood.Engine.Time.timeScale = 0f;
        c.Invoke(c.A, 0.05f);
        c.StartCoroutine(c.Timed());
        c.StartCoroutine(c.EveryFrame());
        Frames(64);
        // Timed ran up to its first wait inside StartCoroutine, so "t0" is logged although the
        // clock stands still.
        Assert.Equal(new[] { "t0" }, c.log);
        Assert.Equal(65, c.steps); // the first step runs at once, then one a frame
        Gravewood.Engine.Time.timeScale = 1f;
        Frames(14); // 0.22 s
        // A is due 0.05 s after the clock resumes and t1 after 0.2 s, so both fit in 14 frames in
        // this order.
        Assert.Equal(new[] { "t0", "A", "t1" }, c.log);
    }

    [Fact]
    public void No_fixed_step_at_time_scale_zero_and_fifty_a_second_otherwise()
    {
        int fixedCount = 0;
        var go = new GameObject("f");
        go.AddComponent<FixedCounter>().onFixed = () => fixedCount++;
        Frames(64);
        // 64 frames make one second. The range allows for the fiftieth step falling just beyond
        // the last frame.
        Assert.InRange(fixedCount, 49, 50);
        Gravewood.Engine.Time.timeScale = 0f;
        int before = fixedCount;
        Frames(64);
        Assert.Equal(before, fixedCount);
    }

    sealed class FixedCounter : Behaviour
    {
        public System.Action? onFixed;
        protected internal override void FixedUpdate() => onFixed?.Invoke();
    }

    [Fact]
    public void Seeded_random_repeats_and_stays_in_range()
    {
        Random.InitState(7);
        var a = new int[50];
        for (int i = 0; i < a.Length; i++) a[i] = Random.Range(0, 3);
        Random.InitState(7);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], Random.Range(0, 3));
        // The upper bound is exclusive, so Range(0, 3) gives 0, 1 or 2. Equal bounds return that
        // value.
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        Assert.Equal(5, Random.Range(5, 5));
    }
}
