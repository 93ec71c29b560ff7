using System.Globalization;
using System.IO;

namespace Gravewood;

/// <summary>
/// One line a frame of where the player is and what he does, so a designer sees where a route breaks:
/// frame, time, x, y, vx, vy, state, and flags (g grounded, w touching a wall, s swimming).
/// </summary>
public sealed class PlayerTrace : IDisposable
{
    public const string Header = "# frame time x y vx vy state flags (g grounded, w wall, s swim)";

    readonly TextWriter writer;
    readonly bool owned;
    readonly char[] line = new char[160];

    public PlayerTrace(TextWriter writer, bool owned)
    {
        this.writer = writer;
        this.owned = owned;
        writer.WriteLine(Header);
    }

    /// <summary>"-" traces to standard error; anything else names a file, replaced if it exists.</summary>
    public static PlayerTrace Open(string target, TextWriter stderr)
    {
        if (target == "-") return new PlayerTrace(stderr, owned: false);
        try { return new PlayerTrace(new StreamWriter(target, append: false), owned: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RunnerError($"{target}: cannot write the trace: {e.Message}", 1);
        }
    }

    /// <summary>Writes the frame just played; frames without a player (menus, loading) write nothing.</summary>
    public void Frame(int frame, float time)
    {
        if (SceneManger.sceneMangerSingleTone is not { player: { } go, playerScript: { } p }) return;
        var pos = go.transform.position;
        var v = p.body != null ? p.body.velocity : default;
        int n = 0;
        Put(frame, "D"); Put(time, "F3"); Put(pos.X, "F3"); Put(pos.Y, "F3"); Put(v.X, "F2"); Put(v.Y, "F2");
        string state = p.currentState.ToString();
        state.AsSpan().CopyTo(line.AsSpan(n));
        n += state.Length;
        line[n++] = ' ';
        line[n++] = p.isGrounded ? 'g' : '-';
        line[n++] = p.wallTouch ? 'w' : '-';
        line[n++] = p.isSwim ? 's' : '-';
        writer.Write(line, 0, n);
        writer.WriteLine();

        void Put<T>(T value, string format) where T : ISpanFormattable
        {
            value.TryFormat(line.AsSpan(n), out int w, format, CultureInfo.InvariantCulture);
            n += w;
            line[n++] = ' ';
        }
    }

    public void Dispose()
    {
        writer.Flush();
        if (owned) writer.Dispose();
    }
}
