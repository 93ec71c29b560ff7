/*
 * Turns the text of a runner script into a list of timed events, checking the lines before
 * anything plays. Load reads the file under a size cap and hands its text to Parse, which strips
 * each line's comment, splits it into words, checks the time, matches the verb, checks the
 * arguments and appends one ScriptEvent. The first bad line throws a RunnerError, so a caller gets
 * a whole script or none. ScriptedInput walks the events once from the front, which is why Parse
 * refuses times that run backwards.
 */
using System.Globalization;
using System.IO;

namespace Gravewood;

/// <summary>
/// The member names are the script's own words, since Parse compares them with the text, so
/// renaming one changes the format. A new verb needs a case in Parse and in ScriptedInput.Do, and a
/// place in the error messages that list the verbs.
/// </summary>
public enum ScriptVerb
{
    stick,
    down,
    up,
    click,
    key,
    pad,
    hold,
    button,
    ad,
    end,
}

/// <summary>One line of a runner script: at <see cref="time"/> seconds, do <see cref="verb"/>.</summary>
public readonly struct ScriptEvent
{
    public readonly float time;
    public readonly ScriptVerb verb;
    /// <summary>The control, key or object name the event acts on.</summary>
    public readonly string target;
    /// <summary>Stick x and y, or the seconds a key is held.</summary>
    public readonly float a, b;
    /// <summary>
    /// Set by "key" and "hold" lines; KeyCode.None on the others.
    /// </summary>
    public readonly KeyCode key;
    /// <summary>The gamepad button a "pad" line presses.</summary>
    public readonly PadButton pad;
    /// <summary>
    /// Holds finished by default, so it means something only when the verb is ad and readiness is
    /// false.
    /// </summary>
    public readonly AdResult ad;
    /// <summary>An "ad ready|unready [placement]" line rather than a result: <see cref="a"/> 1 ready, 0 not; <see cref="target"/> the placement, "" for all.</summary>
    public readonly bool readiness;
    /// <summary>
    /// Counted from 1, so that errors raised during play can still point at the script line.
    /// </summary>
    public readonly int line;

    public ScriptEvent(float time, ScriptVerb verb, int line, string target = "", float a = 0f, float b = 0f,
        KeyCode key = KeyCode.None, AdResult ad = AdResult.finished, PadButton pad = PadButton.Count, bool readiness = false)
    {
        this.time = time; this.verb = verb; this.line = line; this.target = target;
        this.a = a; this.b = b; this.key = key; this.ad = ad; this.pad = pad; this.readiness = readiness;
    }
}

/// <summary>
/// A runner script: one event a line ("1.20 key R"), times in seconds since the start, in order;
/// '#' starts a comment. Every fault is reported with the file and line.
/// </summary>
public sealed class RunScript
{
    /// <summary>The video placements an "ad ready|unready" line may name.</summary>
    public static readonly string[] AdPlacements = { AdsController.DAILY_GIFT_PLACEMENT, AdsController.DOUBLE_COINS_PLACEMENT, AdsController.SAVE_ME_PLACEMENT };

    /// <summary>The touch buttons a script may press.</summary>
    public static readonly string[] Controls = { "Jump", "Fire", "WeapeonSelect" };

    public readonly string file;
    /// <summary>
    /// Kept in file order with times that never decrease; events with equal times play in the order
    /// they were written.
    /// </summary>
    public readonly List<ScriptEvent> events = new();

    RunScript(string file) => this.file = file;

    /// <summary>The time of the explicit "end" line, if there is one.</summary>
    public float? endTime
    {
        get
        {
            // Parse lets no event follow an end, so the first one found is the only one. Parse
            // also asks for this value before each new event to enforce that rule.
            foreach (var e in events) if (e.verb == ScriptVerb.end) return e.time;
            return null;
        }
    }

    /// <summary>When the last event happens (a hold counts until its key is let go).</summary>
    public float lastEventTime
    {
        get
        {
            float t = 0f;
            // The last event in the list need not finish last: "1 hold R 2.5" followed by "2 key
            // A" gives 3.5, not 2. A script without events gives 0.
            foreach (var e in events) t = MathF.Max(t, e.verb == ScriptVerb.hold ? e.time + e.a : e.time);
            return t;
        }
    }

    // the longest real solution is a few kilobytes; a script is read no further than this
    public const int MaxBytes = 1 << 20;

    public static RunScript Load(string path)
    {
        string text;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read);
            // One byte beyond the limit: a file of exactly MaxBytes still passes, while a larger
            // one shows itself without being read to its end.
            var bytes = new byte[MaxBytes + 1];
            // Read may return fewer bytes than asked for, so the loop goes on until it returns 0
            // or the buffer is full.
            int n = 0, got;
            while (n < bytes.Length && (got = f.Read(bytes, n, bytes.Length - n)) > 0) n += got;
            if (n > MaxBytes) throw new RunnerError($"{path}: the script is larger than {MaxBytes / 1024} KB");
            // A byte order mark picks the encoding; without one the text is read as UTF-8.
            text = new StreamReader(new MemoryStream(bytes, 0, n), detectEncodingFromByteOrderMarks: true).ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The size error thrown above is a RunnerError, which the filter does not match, so it
            // leaves with its own message.
            throw new RunnerError($"{path}: cannot read the script: {ex.Message}");
        }
        return Parse(path, text);
    }

    /// <summary>
    /// Works on text alone; the file name serves only the error messages. Empty text gives a script
    /// with no events.
    /// </summary>
    public static RunScript Parse(string file, string text)
    {
        var script = new RunScript(file);
        string[] lines = text.Split('\n');
        float previous = 0f;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            // The cut falls at the first '#', even inside a word, so an object name containing one
            // cannot be written.
            if (hash >= 0) line = line[..hash];
            // A null separator splits at any white space, which also drops the '\r' left by
            // Windows line endings.
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            int lineNo = n + 1;
            RunnerError Fail(string reason) => RunnerError.AtLine(file, lineNo, reason);

            // The invariant culture reads "1.20" alike on every machine. "NaN" and "Infinity"
            // parse as floats too, and NaN would slip through each comparison below, hence the
            // IsFinite test.
            if (!float.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time) || time < 0f)
                throw Fail($"'{w[0]}' is not a time in seconds");
            if (time > RunOptions.MaxSeconds)
                throw Fail($"time {w[0]} is later than the longest run ({RunOptions.MaxSeconds:0} s)");
            // Equal times are allowed, so several things can happen in one frame.
            if (time < previous)
                throw Fail($"time {w[0]} comes before the previous event at {previous.ToString(CultureInfo.InvariantCulture)}");
            previous = time;
            if (w.Length < 2) throw Fail("an event needs a verb after the time (stick, down, up, click, key, pad, hold, button, ad, end)");
            // Blank and comment lines were skipped earlier, so they may still follow the end, as
            // the closing comment of a recording does.
            if (script.endTime is { } end)
                throw Fail($"no event may follow the end at {end.ToString(CultureInfo.InvariantCulture)}");
            if (!Named(w[1], out ScriptVerb verb))
                throw Fail($"unknown event '{w[1]}' (stick, down, up, click, key, pad, hold, button, ad, end)");

            // The time and the verb are not counted: "1.20 hold LeftShift 0.8" has four words and
            // so two arguments.
            void Args(int count, string form)
            {
                if (w.Length - 2 != count) throw Fail($"'{w[1]}' takes {form}");
            }

            switch (verb)
            {
                case ScriptVerb.stick:
                {
                    Args(2, "x and y (stick 1 0)");
                    float x = Axis(w[2]), y = Axis(w[3]);
                    script.events.Add(new ScriptEvent(time, verb, lineNo, a: x, b: y));
                    break;
                }
                case ScriptVerb.down:
                case ScriptVerb.up:
                case ScriptVerb.click:
                    Args(1, "a control (Jump, Fire or WeapeonSelect)");
                    if (Array.IndexOf(Controls, w[2]) < 0)
                        throw Fail($"unknown control '{w[2]}' (Jump, Fire or WeapeonSelect)");
                    script.events.Add(new ScriptEvent(time, verb, lineNo, w[2]));
                    break;
                case ScriptVerb.key:
                    Args(1, "a key name (key R)");
                    script.events.Add(new ScriptEvent(time, verb, lineNo, w[2], key: Key(w[2])));
                    break;
                case ScriptVerb.pad:
                    Args(1, "a pad button (pad A)");
                    // Count is an enum member, so Named accepts it, but here it stands for "no pad
                    // button" and must be refused.
                    if (!Named(w[2], out PadButton p) || p == PadButton.Count)
                        throw Fail($"unknown pad button '{w[2]}' (A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadLeft, DPadRight, DPadUp, DPadDown)");
                    script.events.Add(new ScriptEvent(time, verb, lineNo, w[2], pad: p));
                    break;
                case ScriptVerb.hold:
                {
                    Args(2, "a key name and seconds (hold LeftShift 0.8)");
                    var k = Key(w[2]);
                    if (!float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f)
                        throw Fail($"'{w[3]}' is not a positive number of seconds");
                    // The start was checked above; this keeps the release within the longest run
                    // as well.
                    if (time + s > RunOptions.MaxSeconds)
                        throw Fail($"the hold ends after the longest run ({RunOptions.MaxSeconds:0} s)");
                    script.events.Add(new ScriptEvent(time, verb, lineNo, w[2], a: s, key: k));
                    break;
                }
                case ScriptVerb.button:
                    Args(1, "the name of a button's object (button PauseButton)");
                    // The name cannot be checked yet, because the object exists only during play;
                    // ScriptedInput.Press looks it up and throws if it is missing.
                    script.events.Add(new ScriptEvent(time, verb, lineNo, w[2]));
                    break;
                case ScriptVerb.ad:
                {
                    const string AdForms = "a result for the next video (finished, skipped or failed), or ready|unready and an optional placement";
                    // Tested before the result form because it takes one or two words where a
                    // result takes exactly one. "3 ad unready" stores a = 0 and an empty target.
                    if (w.Length >= 3 && (w[2] == "ready" || w[2] == "unready"))
                    {
                        if (w.Length > 4) throw Fail($"'ad' takes {AdForms}");
                        string placement = w.Length == 4 ? w[3] : "";
                        if (placement.Length > 0 && Array.IndexOf(AdPlacements, placement) < 0)
                            throw Fail($"unknown placement '{placement}' ({string.Join(", ", AdPlacements)})");
                        script.events.Add(new ScriptEvent(time, verb, lineNo, placement, a: w[2] == "ready" ? 1f : 0f, readiness: true));
                        break;
                    }
                    Args(1, AdForms);
                    if (!Named(w[2], out AdResult r))
                        throw Fail($"unknown ad result '{w[2]}' (finished, skipped or failed; or ready, unready)");
                    script.events.Add(new ScriptEvent(time, verb, lineNo, w[2], ad: r));
                    break;
                }
                case ScriptVerb.end:
                    Args(0, "nothing");
                    // The end is stored as an event too, so ScriptedInput sets its ended flag when
                    // this time comes due.
                    script.events.Add(new ScriptEvent(time, verb, lineNo));
                    break;
            }

            // Each axis is checked by itself, so "stick 1 1" is accepted although that vector is
            // longer than 1.
            float Axis(string s)
            {
                if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < -1f || v > 1f)
                    throw Fail($"'{s}' is not a stick value from -1 to 1");
                return v;
            }

            KeyCode Key(string s)
            {
                // None and Count are enum members but not keys; Count is the size of the key
                // tables, so using it as an index would run past their end.
                if (Named(s, out KeyCode k) && k != KeyCode.None && k != KeyCode.Count)
                    return k;
                throw Fail($"unknown key '{s}' (names as in the keyboard enum: A, Space, LeftShift, D1, F3, ...)");
            }
        }
        return script;
    }

    // exact names only: Enum.TryParse would also take numbers and comma lists
    static bool Named<T>(string text, out T value) where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
        {
            // Case counts: "Stick" does not match stick.
            if (v.ToString() != text) continue;
            value = v;
            return true;
        }
        value = default;
        return false;
    }
}
