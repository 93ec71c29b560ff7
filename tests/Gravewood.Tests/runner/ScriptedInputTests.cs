/*
 * Pins down the timing and effect of script lines by parsing short texts and applying them to the
 * engine's static input and ad state. Tests about keys and controls go through Play, which applies
 * the script before each frame while a Probe component notes what game code would see in its
 * Update. Tests about buttons, ads and the end mark call Apply directly with chosen times, as they
 * need no frame to run. Times passed to Apply rise within a test, and each call carries out the
 * lines that have come due.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Runner;

/// <summary>What each script event does to the engine's input, frame by frame.</summary>
public sealed class ScriptedInputTests : IDisposable
{
    /// <summary>
    /// A power of two, so k * Dt is exact in a float and a line timed at 0.0625 falls due on frame
    /// 4 without rounding trouble.
    /// </summary>
    const float Dt = 1f / 64f;

    public ScriptedInputTests()
    {
        // Input and ad state are static, so they are reset both before and after each test to keep
        // one from affecting the next.
        FrameLoop.ResetAll();
        AdStandIn.Reset();
    }

    public void Dispose()
    {
        FrameLoop.ResetAll();
        AdStandIn.Reset();
    }

    /// <summary>
    /// Writes one entry per frame, from inside Update, so it sees input exactly when other
    /// behaviours do.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public readonly List<string> seen = new();
        protected override void Update()
        {
            var jump = TouchControls.GetButton("Jump");
            var select = TouchControls.GetButton("WeapeonSelect");
            var stick = TouchControls.GetJoystick("MovementJoyStick");
            // Only what is active gets added, so a frame with no input leaves just its number,
            // such as "1:".
            seen.Add($"{Time.frameCount}:" +
                     (Input.GetKeyDown(KeyCode.R) ? " R-down" : "") + (Input.GetKey(KeyCode.R) ? " R" : "") +
                     (Input.GetKey(KeyCode.LeftShift) ? " Shift" : "") +
                     (jump.wentDown ? " Jump-down" : "") + (jump.isPressed ? " Jump" : "") + (jump.wentUp ? " Jump-up" : "") +
                     (select.clicked ? " Select-click" : "") +
                     (stick.Horizontal != 0f ? $" stick{stick.Horizontal}" : ""));
        }
    }

    sealed class FakeButton : Behaviour, IPressable
    {
        public int presses;
        public bool interactable = true;
        /// <summary>
        /// Both conditions count: a deactivated object and a non-interactable one are equally
        /// unpressable.
        /// </summary>
        public bool CanPress => interactable && isActiveAndEnabled;
        public void Press() => presses++;
    }

    /// <summary>
    /// The probe must exist before this is called, or its first frames are missing. Applying before
    /// the frame lets a line take effect on the very frame whose start time reaches it.
    /// </summary>
    static List<string> Play(string text, int frames, Probe probe)
    {
        var input = new ScriptedInput(RunScript.Parse("t.script", text));
        for (int k = 0; k < frames; k++)
        {
            input.Apply(k * Dt);
            FrameLoop.Frame(Dt);
        }
        return probe.seen;
    }

    [Fact]
    public void Keys_controls_and_the_stick_change_on_the_frame_their_time_falls_in()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        // frame k (frameCount k) starts at k/64 s: 0.03125 is frame 2, 0.05 falls due at frame 4 (0.0625)
        var seen = Play("0.03125 key R\n0.03125 down Jump\n0.05 up Jump\n0.0625 click WeapeonSelect\n0.078125 stick -1 0\n0.09375 stick 0 0\n", 7, probe);
        // "key" lasts a single frame, so R is gone on frame 3, while "down" keeps Jump pressed
        // until "up". On the release frame only Jump-up shows, since the button no longer counts
        // as pressed.
        Assert.Equal(new[]
        {
            "0:", "1:", "2: R-down R Jump-down Jump", "3: Jump", "4: Jump-up Select-click", "5: stick-1", "6:",
        }, seen);
    }

    [Fact]
    public void A_held_key_stays_down_for_its_seconds_and_a_tap_inside_it_does_not_cut_it_short()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        // The hold covers 0.0625 * 64 = 4 frames, 0 to 3. The tap lands on frame 1 and would end
        // by frame 2, yet Shift must stay down through frame 3.
        var seen = Play("0 hold LeftShift 0.0625\n0.015625 key LeftShift\n", 6, probe);
        Assert.Equal(new[] { "0: Shift", "1: Shift", "2: Shift", "3: Shift", "4:", "5:" }, seen);
    }

    [Fact]
    public void Button_presses_the_active_pressable_object_of_that_name()
    {
        // The two unusable namesakes are created before the usable one, so a search that stopped
        // at the first matching name would fail here.
        var hidden = new GameObject("PauseButton").AddComponent<FakeButton>();
        hidden.gameObject.SetActive(false);
        var other = new GameObject("HomeButton").AddComponent<FakeButton>();
        var locked = new GameObject("PauseButton").AddComponent<FakeButton>();
        locked.interactable = false;
        var shown = new GameObject("PauseButton").AddComponent<FakeButton>();
        var input = new ScriptedInput(RunScript.Parse("t.script", "0 button PauseButton\n"));
        input.Apply(0f);
        Assert.Equal((0, 0, 0, 1), (hidden.presses, other.presses, locked.presses, shown.presses));
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_an_error_with_its_line()
    {
        new GameObject("NextButton").AddComponent<FakeButton>().interactable = false;
        var input = new ScriptedInput(RunScript.Parse("t.script", "# wait\n0.25 button NextButton\n"));
        // Nothing is due at 0, so this call must pass quietly; the error belongs to the moment the
        // press is tried, not to parsing.
        input.Apply(0f);
        var e = Assert.Throws<RunnerError>(() => input.Apply(0.25f));
        Assert.Equal(1, e.exitCode);
        Assert.Equal("t.script:2: button 'NextButton' cannot be pressed at 0.25 s (not interactable)", e.Message);
    }

    [Fact]
    public void Each_ad_line_feeds_one_video_and_end_marks_the_script_done()
    {
        var input = new ScriptedInput(RunScript.Parse("t.script", "0 ad failed\n0 ad skipped\n1 end\n"));
        // Both ad lines are due at 0, so one call queues two results. They are handed out in
        // script order whichever placement asks: failed first, then skipped.
        input.Apply(0f);
        Assert.Equal(AdResult.failed, AdStandIn.Show(AdsController.SAVE_ME_PLACEMENT));
        Assert.Equal(AdResult.skipped, AdStandIn.Show(AdsController.DOUBLE_COINS_PLACEMENT));
        // a third video was fed nothing: it is watched to its end
        Assert.Equal(AdResult.finished, AdStandIn.Show(AdsController.SAVE_ME_PLACEMENT));
        Assert.False(input.ended);
        input.Apply(1f);
        Assert.True(input.ended);
    }

    [Fact]
    public void Ad_ready_and_unready_take_videos_away_and_give_them_back_by_placement_or_all_at_once()
    {
        // A line with a placement touches that one alone, and a line without one touches them all.
        // So the bare "ready" at 2 also brings back saveMeVideo, which was withdrawn by name at 0.
        var input = new ScriptedInput(RunScript.Parse("t.script",
            "0 ad unready saveMeVideo\n1 ad unready\n2 ad ready\n3 ad unready rewardedVideo\n4 ad ready rewardedVideo\n"));
        bool Ready(string p) => AdStandIn.IsReady(p);
        input.Apply(0f);
        Assert.False(Ready(AdsController.SAVE_ME_PLACEMENT));
        Assert.True(Ready(AdsController.DOUBLE_COINS_PLACEMENT));
        input.Apply(1f);
        // False for the whole expression means neither of the two is ready.
        Assert.False(Ready(AdsController.DOUBLE_COINS_PLACEMENT) || Ready(AdsController.DAILY_GIFT_PLACEMENT));
        input.Apply(2f);
        Assert.True(Ready(AdsController.SAVE_ME_PLACEMENT) && Ready(AdsController.DOUBLE_COINS_PLACEMENT) && Ready(AdsController.DAILY_GIFT_PLACEMENT));
        input.Apply(3f);
        Assert.False(Ready(AdsController.DOUBLE_COINS_PLACEMENT));
        Assert.True(Ready(AdsController.SAVE_ME_PLACEMENT));
        input.Apply(4f);
        Assert.True(Ready(AdsController.DOUBLE_COINS_PLACEMENT));
    }

    /// <summary>
    /// These fail while parsing, before any time is applied. The rows cover an unknown placement,
    /// one word too many and an unknown result; only the start of the message is compared, so its
    /// tail may vary.
    /// </summary>
    [Theory]
    [InlineData("0 ad unready bannerVideo\n", "t.script:1: unknown placement 'bannerVideo'")]
    [InlineData("0 ad ready saveMeVideo now\n", "t.script:1: 'ad' takes")]
    [InlineData("0 ad watched\n", "t.script:1: unknown ad result 'watched'")]
    public void A_bad_ad_line_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<RunnerError>(() => RunScript.Parse("t.script", text));
        Assert.StartsWith(message, e.Message);
    }
}
