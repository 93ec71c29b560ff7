using System.Globalization;

namespace Gravewood;

/// <summary>
/// Plays a runner script into the engine's input, through the same controls and keys the devices feed.
/// Call <see cref="Apply"/> before each frame with the time at which that frame starts.
/// </summary>
public sealed class ScriptedInput
{
    // events due within this much of a frame's start belong to that frame (times are written to 0.01 s)
    const float DueTolerance = 1e-4f; // seconds
    const string StickName = "MovementJoyStick";

    readonly RunScript script;
    int next;
    readonly List<KeyCode> tapped = new();
    readonly List<PadButton> tappedPads = new();
    readonly List<(KeyCode key, float until)> holds = new();

    public ScriptedInput(RunScript script) => this.script = script;

    /// <summary>True once the script's "end" line is due.</summary>
    public bool ended { get; private set; }

    public void Apply(float frameStart)
    {
        var keys = InputSystem.Raw.keys;
        // a "key" lasts one frame
        foreach (var k in tapped) keys[(int)k] = IsHeld(k);
        tapped.Clear();
        // so does a "pad" press
        foreach (var b in tappedPads) InputSystem.Raw.pad[(int)b] = false;
        tappedPads.Clear();
        for (int i = holds.Count - 1; i >= 0; i--)
        {
            if (holds[i].until > frameStart + DueTolerance) continue;
            var k = holds[i].key;
            holds.RemoveAt(i);
            keys[(int)k] = IsHeld(k);
        }

        var events = script.events;
        while (next < events.Count && events[next].time <= frameStart + DueTolerance)
            Do(events[next++], keys);
    }

    bool IsHeld(KeyCode k)
    {
        foreach (var h in holds) if (h.key == k) return true;
        return false;
    }

    void Do(in ScriptEvent e, bool[] keys)
    {
        switch (e.verb)
        {
            case ScriptVerb.stick:
                TouchControls.GetJoystick(StickName).SetScriptedValue(new Vector2(e.a, e.b));
                break;
            case ScriptVerb.down:
                TouchControls.GetButton(e.target).SetScriptHeld(true);
                break;
            case ScriptVerb.up:
                TouchControls.GetButton(e.target).SetScriptHeld(false);
                break;
            case ScriptVerb.click:
                TouchControls.GetButton(e.target).Pulse();
                break;
            case ScriptVerb.key:
                keys[(int)e.key] = true;
                tapped.Add(e.key);
                break;
            case ScriptVerb.pad:
                InputSystem.Raw.pad[(int)e.pad] = true;
                tappedPads.Add(e.pad);
                break;
            case ScriptVerb.hold:
                keys[(int)e.key] = true;
                holds.Add((e.key, e.time + e.a));
                break;
            case ScriptVerb.button:
                Press(e);
                break;
            case ScriptVerb.ad:
                if (!e.readiness) AdStandIn.Feed(e.ad);
                else if (e.target.Length > 0) AdStandIn.SetReady(e.target, e.a > 0f);
                else
                {
                    // every placement at once, those named before included
                    AdStandIn.videosReady = e.a > 0f;
                    foreach (var placement in RunScript.AdPlacements) AdStandIn.SetReady(placement, true);
                }
                break;
            case ScriptVerb.end:
                ended = true;
                break;
        }
    }

    void Press(in ScriptEvent e)
    {
        IPressable? found = null;
        foreach (var p in GameObject.FindObjectsOfType<IPressable>())
        {
            if (p is not Component c || c.gameObject.name != e.target) continue;
            found = p;
            if (p.CanPress) break;
        }
        string at = e.time.ToString("0.00", CultureInfo.InvariantCulture);
        if (found == null)
            throw new RunnerError($"{script.file}:{e.line}: no active button named '{e.target}' at {at} s", 1);
        if (!found.CanPress)
            throw new RunnerError($"{script.file}:{e.line}: button '{e.target}' cannot be pressed at {at} s (not interactable)", 1);
        found.Press();
    }
}
