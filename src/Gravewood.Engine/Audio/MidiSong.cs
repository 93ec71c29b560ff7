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

    public static MidiSong Read(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            return Read(f, path);
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or InvalidDataException
                                      or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: not a readable MIDI file ({e.Message})", e);
        }
    }

    public static MidiSong Read(Stream stream, string name)
    {
        var file = new MidiFile(stream, false);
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

        double Seconds(long tick)
        {
            double s = 0;
            for (int i = 0; i < tempos.Count; i++)
            {
                long from = tempos[i].tick;
                if (from >= tick) break;
                long to = i + 1 < tempos.Count ? Math.Min(tick, tempos[i + 1].tick) : tick;
                s += (to - from) * tempos[i].usPerQuarter / 1e6 / tpq;
            }
            return s;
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
        long ticksPerBar = (long)tpq * 4 * beatsPerBar / beatUnit;
        long loopEnd = loopTick ?? (lastTick + ticksPerBar - 1) / ticksPerBar * ticksPerBar;
        song.loopSeconds = Seconds(loopEnd);
        song.secondsPerBar = Seconds(ticksPerBar);
        if (song.notes.Count == 0) throw new InvalidDataException($"{name}: the file has no notes");
        if (song.loopSeconds <= 0) throw new InvalidDataException($"{name}: the loop has no length");
        song.notes.Sort((a, b) => a.start.CompareTo(b.start));
        return song;
    }
}
