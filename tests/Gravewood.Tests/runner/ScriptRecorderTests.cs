/*
 * Checks that a script recorded from live play, when run again by the headless runner, reaches the
 * same end. Each test resets the static engine state, switches to an in-memory store and loads a
 * scene, then loops: set the raw device state, run one frame, let the recorder look at it. The
 * recorder's text is saved in a temporary folder and passed to HeadlessRunner.Run in the same
 * process, whose JSON report is compared with the live outcome. Live results are therefore read
 * before the replay begins.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Gravewood.Engine;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Runner;

/// <summary>A live game fed as the window's devices feed it, recorded, and the recording replayed headless.</summary>
public sealed class ScriptRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the GUID gives each test its own folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-record-" + Guid.NewGuid().ToString("N"));

    public ScriptRecorderTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // the bindings come back to those of the store now open (the replay's fresh one)
        Controls.Load();
        FrameLoop.ResetAll();
        // Recursive, because the script and report files are still inside.
        Directory.Delete(dir, true);
    }

    // the middle of a named button, in pointer space (reference pixels, top-left origin, y down)
    static Vector2 Centre(string button)
    {
        // Throws when the button is absent, so callers must ask on a frame when it is already
        // showing.
        var go = GameObject.Find(button) ?? throw new InvalidOperationException($"no {button} showing");
        Span<Vector2> c = stackalloc Vector2[4];
        go.GetComponent<RectTransform>()!.GetWorldCorners(c);
        // Corners 0 and 2 are taken as diagonal opposites, so their average is the centre; Y is
        // then flipped to count down from the top.
        var mid = (c[0] + c[2]) / 2f;
        return new Vector2(mid.X, Camera.ReferenceHeight - mid.Y);
    }

    [Fact]
    public void A_recorded_game_replays_headless_to_exactly_where_it_ended()
    {
        // the start a replay makes: the runner's seed, a fresh store, Forest 1 with the tutorial done
        FrameLoop.ResetAll(RunOptions.DefaultSeed);
        RunStore.Reset();
        AdStandIn.Reset();
        // The switch to memory comes before the tutorial preference is set, so that write lands in
        // the store this test uses.
        RunStore.UseInMemory();
        RunStore.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        RunStore.SelectLevel(0);
        GameSetup.Install();
        SceneLoader.LoadSceneNow(2);

        // the player has moved the jump to C: the replay, from a fresh store, jumps on Space
        Assert.NotEqual(Controls.BindResult.Refused, Controls.BindKey(PlayerAction.Jump, 0, KeyCode.C));
        var raw = InputSystem.Raw;
        using var recorder = new ScriptRecorder("# live\n");
        const int Frames = 460;
        for (int k = 0; k < Frames; k++)
        {
            // "and" binds tighter than "or", so Right is down for frames 5 to 119 and 330 to 399.
            // The first run is 115 frames, and 115 / 64 gives the 1.796875 seconds expected in the
            // script below.
            raw.keys[(int)KeyCode.Right] = k is >= 5 and < 120 or >= 330 and < 400;
            raw.keys[(int)KeyCode.C] = k is >= 40 and < 44 or 60;        // a jump, then a one-frame tap
            raw.keys[(int)KeyCode.X] = k is 200 or >= 210 and < 240;     // fire: a tap, then held
            raw.keys[(int)KeyCode.LeftShift] = k is >= 340 and < 370;    // walk
            raw.padLeftStick = k is >= 130 and < 180 ? new Vector2(-0.6f, 0.21f) : Vector2.Zero;
            raw.pad[(int)PadButton.RightShoulder] = k == 250;            // roll
            // Each centre is looked up on the frame its press starts, because the resume button is
            // only expected once the pause press has been handled.
            if (k == 280) raw.pointer = Centre("PauseButton");
            if (k == 320) raw.pointer = Centre("ResumeButton");
            raw.pointerDown = k is >= 280 and < 283 or >= 320 and < 322;
            // The order matters: devices are set first, the frame consumes them, and only then
            // does the recorder note what happened.
            FrameLoop.Frame(HeadlessRunner.FrameTime);
            recorder.AfterFrame();
        }
        var m = SceneManger.sceneMangerSingleTone!;
        var live = (m.player!.transform.position, m.playerScript!.currentState.ToString(), m.coinsGained);
        string script = recorder.Text();
        // The pointer still rests on the resume button here; clearing keeps leftover device state
        // out of the replay.
        raw.Clear();

        foreach (var line in new[] { "stick -0.6 0.21", "down Jump", "up Jump", "key Space", "hold Right 1.796875", "key X",
                                     "hold LeftShift 0.46875", "key R", "button PauseButton", "button ResumeButton" })
            Assert.Contains(line, script);
        Assert.DoesNotContain(" C", script);
        // 460 / 64 is 7.1875, so the last line must read "7.1875 end" whatever the machine's
        // culture; that time is what makes the replay stop after the same number of frames.
        Assert.EndsWith($"{(Frames / 64f).ToString("R", System.Globalization.CultureInfo.InvariantCulture)} end\n", script);

        string file = Path.Combine(dir, "recorded.script"), report = Path.Combine(dir, "report.json");
        File.WriteAllText(file, script);
        var err = new StringWriter();
        int code = HeadlessRunner.Run(new[] { "--headless", "--scene", "2", "--level", "0", "--set", Constants.TUTORIAL_COMPLETE_PREF + "=1",
            "--script", file, "--report", report }, TextWriter.Null, err);
        Assert.True(code == 0, err.ToString());
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var p = r.GetProperty("player");
        Assert.Equal(Frames, r.GetProperty("frames").GetInt32());
        // Compared without tolerance: the same seed, frame time and input must give identical
        // floats. The state is Item2 because a tuple infers no name from a ToString() call.
        Assert.Equal((live.position.X, live.position.Y, live.Item2, live.coinsGained),
            (p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle(), p.GetProperty("state").GetString(), r.GetProperty("coinsGained").GetInt32()));
    }

    [Fact]
    public void A_menu_walked_by_keys_replays_the_presses_the_menus_took()
    {
        FrameLoop.ResetAll(RunOptions.DefaultSeed);
        RunStore.Reset();
        AdStandIn.Reset();
        RunStore.UseInMemory();
        GameSetup.Install();
        SceneLoader.LoadSceneNow(0);
        var raw = InputSystem.Raw;
        using var recorder = new ScriptRecorder("# live\n");
        // PLAY (Enter), then across to the Castle and back (D, A), then the Forest (Space)
        for (int k = 0; k < 120; k++)
        {
            raw.keys[(int)KeyCode.Enter] = k is >= 30 and < 33;
            raw.keys[(int)KeyCode.D] = k is >= 60 and < 62;
            raw.keys[(int)KeyCode.A] = k is >= 75 and < 77;
            raw.keys[(int)KeyCode.Space] = k is >= 95 and < 98;
            FrameLoop.Frame(HeadlessRunner.FrameTime);
            recorder.AfterFrame();
        }
        // Proves the live key presses really led to scene 1, so the replay has something to
        // reproduce.
        Assert.Equal(1, SceneLoader.activeScene!.buildIndex);
        string script = recorder.Text();
        raw.Clear();
        Assert.Contains("Enter", script);
        Assert.Contains("Space", script);

        string file = Path.Combine(dir, "menu.script");
        File.WriteAllText(file, script);
        var o = new StringWriter();
        var err = new StringWriter();
        // No scene or level is passed, so the replay starts from the runner's defaults. With "-"
        // the report goes to the given writer, which must hold nothing but JSON because its whole
        // text is parsed.
        Assert.True(HeadlessRunner.Run(new[] { "--headless", "--script", file, "--report", "-" }, o, err) == 0, err.ToString());
        Assert.Equal(1, JsonDocument.Parse(o.ToString()).RootElement.GetProperty("scene").GetInt32());
    }
}
