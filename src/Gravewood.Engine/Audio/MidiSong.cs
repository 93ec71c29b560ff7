using System;
using System.Collections.Generic;
using System.IO;
using NAudio.Midi;

namespace Gravewood.Engine.Audio;

/// <summary>
/// The notes of a standard MIDI file in seconds, with the loop length: the "loop" marker when the file
/// has one, otherwise the end of the last note rounded up to a whole bar.
/// </summary>
public sealed class MidiSong
{
    public struct Note
    {
        public double start, end; // seconds
        public int channel;       // 0-based; 9 is drums
        public int program;       // General MIDI programme in force when the note began
        public int key;
        public float velocity;    // 0..1
    }

    public const int DrumChannel = 9;

    public readonly string name;
    public readonly List<Note> notes = new();
    public double loopSeconds { get; private set; }
    public double secondsPerBar { get; private set; }

    MidiSong(string name) => this.name = name;

    // far beyond any piece of the game (about a minute, 1300 notes, 11 KB each), and small enough that a
    // hostile file cannot make the renderer allocate more than about 85 MB
    public const double MaxLoopSeconds = 240;
    public const int MaxNotes = 20000;
    public const int MaxEvents = 100000;
    public const int MaxBytes = 1 << 20;

    /// <summary>Reads a MIDI file; anything unreadable or beyond the bounds above is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static MidiSong Read(string path)
    {
        byte[] bytes;
        using (var f = File.OpenRead(path))
        {
            if (f.CanSeek && f.Length > MaxBytes) throw new InvalidDataException($"{path}: the file is larger than {MaxBytes / 1024} KB");
            bytes = new byte[Math.Min(MaxBytes + 1, f.CanSeek ? (int)f.Length : MaxBytes + 1)];
            int n = 0, got;
            while (n < bytes.Length && (got = f.Read(bytes, n, bytes.Length - n)) > 0) n += got;
            if (n > MaxBytes) throw new InvalidDataException($"{path}: the file is larger than {MaxBytes / 1024} KB");
            Array.Resize(ref bytes, n);
        }
        return Read(new MemoryStream(bytes, writable: false), path);
    }

    public static MidiSong Read(Stream stream, string name)
    {
        var ms = stream as MemoryStream ?? Copy(stream);
        CheckChunks(ms.ToArray(), name);
        MidiFile file;
        try { file = new MidiFile(ms, false); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the parser's own complaints come in many types; all mean the same to the game
            throw new InvalidDataException($"{name}: not a readable MIDI file ({e.Message})", e);
        }
        int tpq = file.DeltaTicksPerQuarterNote;
        if (tpq <= 0) throw new InvalidDataException($"{name}: time division {tpq} is not in ticks per quarter note");
        var song = new MidiSong(name);

        // tempo map from every track (type 1 files keep it in track 0)
        var tempos = new List<(long tick, int usPerQuarter)>();
        int beatsPerBar = 4, beatUnit = 4;
        long? loopTick = null;
        foreach (var track in file.Events)
            foreach (var e in track)
            {
                if (e is TempoEvent t) tempos.Add((t.AbsoluteTime, t.MicrosecondsPerQuarterNote));
                else if (e is TimeSignatureEvent ts && ts.AbsoluteTime == 0)
                {
                    beatsPerBar = Math.Max(1, ts.Numerator);
                    beatUnit = 1 << Math.Clamp(ts.Denominator, 0, 6);
                }
                else if (e is TextEvent m && m.MetaEventType == MetaEventType.Marker && m.Text.Trim().Equals("loop", StringComparison.OrdinalIgnoreCase))
                    loopTick = m.AbsoluteTime;
            }
        tempos.Sort((a, b) => a.tick.CompareTo(b.tick));
        if (tempos.Count == 0 || tempos[0].tick > 0) tempos.Insert(0, (0, 500000));

        // seconds at the start of each tempo, so a note's time is one search, not a walk over the map
        var startSeconds = new double[tempos.Count];
        for (int i = 1; i < tempos.Count; i++)
            startSeconds[i] = startSeconds[i - 1] + (tempos[i].tick - tempos[i - 1].tick) * (double)tempos[i - 1].usPerQuarter / 1e6 / tpq;

        double Seconds(long tick)
        {
            int lo = 0, hi = tempos.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (tempos[mid].tick <= tick) lo = mid; else hi = mid - 1;
            }
            return startSeconds[lo] + Math.Max(0, tick - tempos[lo].tick) * (double)tempos[lo].usPerQuarter / 1e6 / tpq;
        }

        long lastTick = 0;
        foreach (var track in file.Events)
        {
            var program = new int[16];
            foreach (var e in track)
            {
                if (e is PatchChangeEvent p) program[p.Channel - 1] = p.Patch;
                else if (e is NoteOnEvent on && on.Velocity > 0 && on.OffEvent != null)
                {
                    long endTick = on.OffEvent.AbsoluteTime;
                    lastTick = Math.Max(lastTick, endTick);
                    if (song.notes.Count == MaxNotes) throw new InvalidDataException($"{name}: more than {MaxNotes} notes");
                    song.notes.Add(new Note
                    {
                        start = Seconds(on.AbsoluteTime),
                        end = Seconds(endTick),
                        channel = on.Channel - 1,
                        program = program[on.Channel - 1],
                        key = on.NoteNumber,
                        velocity = on.Velocity / 127f,
                    });
                }
            }
        }
        // a bar of less than a tick (one tick a quarter in 1/64 time) still counts as one tick
        long ticksPerBar = Math.Max(1, (long)tpq * 4 * beatsPerBar / beatUnit);
        long loopEnd = loopTick ?? (lastTick + ticksPerBar - 1) / ticksPerBar * ticksPerBar;
        song.loopSeconds = Seconds(loopEnd);
        song.secondsPerBar = Seconds(ticksPerBar);
        if (song.notes.Count == 0) throw new InvalidDataException($"{name}: the file has no notes");
        if (song.loopSeconds <= 0) throw new InvalidDataException($"{name}: the loop has no length");
        if (song.loopSeconds > MaxLoopSeconds)
            throw new InvalidDataException($"{name}: the loop lasts {song.loopSeconds:0} s, longer than the longest piece ({MaxLoopSeconds:0} s)");
        // past the loop and its ringing tail nothing is heard: a note held longer is cut there, so its cost is bounded too
        double lastHeard = song.loopSeconds + Instruments.MaxTail;
        for (int i = 0; i < song.notes.Count; i++)
        {
            var n = song.notes[i];
            if (n.end <= lastHeard) continue;
            n.end = Math.Max(n.start, lastHeard);
            song.notes[i] = n;
        }
        song.notes.Sort((a, b) => a.start.CompareTo(b.start));
        return song;
    }

    static MemoryStream Copy(Stream stream)
    {
        var ms = new MemoryStream();
        var buffer = new byte[8192];
        int got;
        while ((got = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + got > MaxBytes) throw new InvalidDataException("the MIDI stream is larger than " + MaxBytes / 1024 + " KB");
            ms.Write(buffer, 0, got);
        }
        ms.Position = 0;
        return ms;
    }

    /// <summary>
    /// Walks the chunks and events before the parser sees them: every length must lie inside the file and
    /// the events be few, so that no declared length can make the parser allocate what the file does not hold.
    /// </summary>
    static void CheckChunks(byte[] b, string name)
    {
        InvalidDataException Bad(string what, int at) => new($"{name}: {what} at byte {at}");
        int pos = 0, events = 0;
        if (b.Length < 14 || b[0] != 'M' || b[1] != 'T' || b[2] != 'h' || b[3] != 'd') throw Bad("no MIDI header", 0);
        while (pos < b.Length)
        {
            if (pos + 8 > b.Length) throw Bad("a cut-off chunk header", pos);
            bool track = b[pos] == 'M' && b[pos + 1] == 'T' && b[pos + 2] == 'r' && b[pos + 3] == 'k';
            long length = (long)b[pos + 4] << 24 | (long)b[pos + 5] << 16 | (long)b[pos + 6] << 8 | b[pos + 7];
            int start = pos + 8;
            if (length > b.Length - start) throw Bad($"a chunk of {length} bytes in a file of {b.Length}", pos);
            int end = start + (int)length;
            if (track) events += CheckEvents(b, start, end, Bad);
            if (events > MaxEvents) throw Bad($"more than {MaxEvents} events", pos);
            pos = end;
        }
    }

    static int CheckEvents(byte[] b, int pos, int end, Func<string, int, InvalidDataException> bad)
    {
        int events = 0;
        byte running = 0;
        while (pos < end)
        {
            VarLength(b, ref pos, end, bad);
            if (pos >= end) throw bad("an event cut off by its track's end", pos);
            byte status = b[pos];
            if (status >= 0x80) pos++;
            else if (running == 0) throw bad("data without a status", pos);
            else status = running;
            int data;
            if (status == 0xFF)
            {
                pos++; // the meta type
                data = VarLength(b, ref pos, end, bad);
                running = 0; // meta and system events end a running status: what follows must name its own
            }
            else if (status is 0xF0 or 0xF7)
            {
                data = VarLength(b, ref pos, end, bad);
                running = 0;
            }
            else if (status >= 0xF0) throw bad($"status {status:X2} inside a track", pos);
            else
            {
                running = status;
                data = (status & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
            }
            if (data > end - pos) throw bad($"an event of {data} bytes past its track's end", pos);
            pos += data;
            events++;
        }
        return events;
    }

    static int VarLength(byte[] b, ref int pos, int end, Func<string, int, InvalidDataException> bad)
    {
        int value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (pos >= end) throw bad("a length cut off by its track's end", pos);
            byte c = b[pos++];
            value = value << 7 | (c & 0x7F);
            if (c < 0x80) return value;
        }
        throw bad("a length of more than four bytes", pos);
    }
}
