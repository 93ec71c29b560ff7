/*
 * Composes in memory and exports once at the end. Write first picks enough sections to reach the
 * minimum length, makes three motifs from the piece's seed, then walks the bars and lets Pad, Arp,
 * Bass, Drums and Melody add notes to their own tracks. Pitches are handled as scale degrees,
 * counted from 0 with 7 to the octave, and only KeyOf turns them into MIDI keys. Times are
 * absolute ticks. One random generator is passed along, so the order of the calls that draw from
 * it is part of the result.
 */
using System;
using System.Collections.Generic;
using NAudio.Midi;

namespace Gravewood.Compose;

/// <summary>
/// Turns a piece into a type-1 MIDI file: an intro, then verse and bridge sections built from a two-bar
/// motif that is sequenced over the chords and answered, with bass, pad, arpeggio and drums under it.
/// The "loop" marker sits on the last bar line, so the game loops on a bar.
/// </summary>
public static class Composer
{
    const int Tpq = 480;
    const int Eighth = Tpq / 2;
    const int Bar = Tpq * 4;
    const double MinSeconds = 45.0;

    const int LeadCh = 1, BassCh = 2, PadCh = 3, ArpCh = 4, DrumCh = 10; // 1-based, as the MIDI library counts

    enum Section { intro, verse, bridge, reprise, breakdown }

    /// <summary>
    /// Repeated from the start when a piece needs more bars than the 40 of one pass.
    /// </summary>
    static readonly Section[] Form = { Section.intro, Section.verse, Section.bridge, Section.reprise, Section.breakdown, Section.bridge };

    /// <summary>
    /// Lengths in eighths. Every row here and in DarkRhythms adds up to 16, the two bars a motif
    /// fills; a row with another sum would overlap the next motif or leave a hole.
    /// </summary>
    static readonly int[][] BrightRhythms =
    {
        new[] { 2, 1, 1, 2, 2, 1, 1, 2, 4 },
        new[] { 1, 1, 2, 1, 1, 2, 2, 2, 4 },
        new[] { 3, 1, 2, 2, 3, 1, 4 },
        new[] { 2, 2, 1, 1, 2, 2, 2, 4 },
    };

    static readonly int[][] DarkRhythms =
    {
        new[] { 4, 2, 2, 6, 2 },
        new[] { 3, 1, 4, 3, 1, 4 },
        new[] { 2, 2, 4, 2, 2, 4 },
        new[] { 6, 2, 4, 4 },
    };

    /// <summary>
    /// The offset is in scale degrees above the current chord's root, not in semitones. A rest
    /// makes no sound but still takes up its eighths.
    /// </summary>
    struct MotifNote { public int eighths; public int offset; public bool rest; }

    public static double Write(Piece p, string path)
    {
        // An extra or moved draw changes everything drawn after it, so the same seed would then
        // give another tune.
        var rng = new Random(p.seed);
        double barSeconds = 4 * 60.0 / p.tempo;
        int needed = (int)Math.Ceiling(MinSeconds / barSeconds);
        var sections = new List<(Section kind, int bars)>();
        int total = 0;
        // Whole sections are added until the length is reached. At tempo 120 a bar lasts 2 s and
        // 23 bars are needed: 4, 12, 20, then 28 bars, which gives 56 s.
        for (int i = 0; total < needed || total % 4 != 0; i++)
        {
            var kind = Form[i % Form.Length];
            int bars = kind is Section.intro or Section.breakdown ? 4 : 8;
            sections.Add((kind, bars));
            total += bars;
        }

        var events = new MidiEventCollection(1, Tpq);
        var conductor = NewTrack(events);
        conductor.Add(new TextEvent(p.name, MetaEventType.SequenceTrackName, 0));
        // MIDI tempo is in microseconds a quarter note: 120 beats a minute become 500000.
        conductor.Add(new TempoEvent(60_000_000 / p.tempo, 0));
        // The denominator is given as a power of two, so 4 and 2 mean 4/4.
        conductor.Add(new TimeSignatureEvent(0, 4, 2, 24, 8));
        conductor.Add(new TextEvent("loop", MetaEventType.Marker, (long)total * Bar));

        var lead = Instrument(events, LeadCh, p.leadProgram, "lead");
        var bass = Instrument(events, BassCh, p.mood == Mood.castle ? 38 : 33, "bass");
        var pad = Instrument(events, PadCh, p.mood == Mood.castle ? 48 : 89, "pad");
        var arp = Instrument(events, ArpCh, p.mood == Mood.menu ? 46 : 25, "pluck");
        var drums = Instrument(events, DrumCh, 0, "drums");

        bool dark = p.mood == Mood.castle;
        var motifA = MakeMotif(rng, dark);
        var motifB = MakeMotif(rng, dark);
        var answer = MakeMotif(rng, dark, endOnTonic: true);

        long bar0 = 0;
        foreach (var (kind, bars) in sections)
        {
            // The bridge alone takes the second progression; the other sections share the first.
            int[] prog = kind == Section.bridge ? p.progressions[1] : p.progressions[0];
            for (int b = 0; b < bars; b++)
            {
                long t = (bar0 + b) * Bar;
                int chord = prog[b % prog.Length];
                bool sectionStart = b == 0;
                Pad(pad, p, chord, t, kind == Section.intro ? 60 : 72);
                // The && binds first: the intro has the arpeggio even when p.arp is off, and the
                // breakdown never has it.
                if (p.arp && kind != Section.breakdown || kind == Section.intro) Arp(arp, p, chord, t, rng, dark);
                if (kind != Section.intro) Bass(bass, p, chord, t, b);
                // The crash marks the first bar of each section except the opening one.
                Drums(drums, p, t, b, bars, kind, sectionStart && bar0 > 0);
                if (kind is Section.verse or Section.reprise or Section.bridge)
                {
                    // In verse and reprise the answer replaces motif A in bars 6 and 7 of the
                    // eight, so it closes the section; the bridge keeps motif B throughout.
                    var motif = kind == Section.bridge ? motifB : b % 8 >= 6 ? answer : motifA;
                    // the motif spans two bars; the reprise lifts its second half by a third
                    if (b % 2 == 0) Melody(lead, p, motif, prog, b, t, kind == Section.bridge ? 2 : 0, kind == Section.reprise ? 2 : 0);
                }
            }
            bar0 += bars;
        }

        // All tracks end on the tick of the loop marker, however early their last note falls.
        foreach (var track in events) track.Add(new MetaEvent(MetaEventType.EndTrack, 0, (long)total * Bar));
        // Puts the events in time order, which is needed because each note's end is added right
        // after its start.
        events.PrepareForExport();
        MidiFile.Export(path, events);
        return total * barSeconds;
    }

    static IList<MidiEvent> NewTrack(MidiEventCollection e)
    {
        e.AddTrack();
        return e[e.Tracks - 1];
    }

    static IList<MidiEvent> Instrument(MidiEventCollection e, int channel, int program, string name)
    {
        var t = NewTrack(e);
        t.Add(new TextEvent(name, MetaEventType.SequenceTrackName, 0));
        // The drum channel gets no program change, as its keys select the instruments.
        if (channel != DrumCh) t.Add(new PatchChangeEvent(0, channel, program));
        return t;
    }

    static void Note(IList<MidiEvent> track, int channel, long at, int length, int key, int velocity)
    {
        // Out-of-range values are clamped, not refused. Velocity stops at 1 because a note-on with
        // velocity 0 means note-off in MIDI.
        var on = new NoteOnEvent(at, channel, Math.Clamp(key, 0, 127), Math.Clamp(velocity, 1, 127), length);
        track.Add(on);
        track.Add(on.OffEvent);
    }

    /// <summary>
    /// Walks at random through scale degrees, one note for each length in the chosen rhythm. With
    /// endOnTonic the last offset is 0, the root of whatever chord is then sounding.
    /// </summary>
    static MotifNote[] MakeMotif(Random rng, bool dark, bool endOnTonic = false)
    {
        var rhythms = dark ? DarkRhythms : BrightRhythms;
        var rhythm = rhythms[rng.Next(rhythms.Length)];
        var m = new MotifNote[rhythm.Length];
        // Starts on the root, third or fifth of the chord.
        int deg = new[] { 0, 2, 4 }[rng.Next(3)];
        for (int i = 0; i < rhythm.Length; i++)
        {
            bool last = i == rhythm.Length - 1;
            m[i] = new MotifNote
            {
                eighths = rhythm[i],
                offset = last && endOnTonic ? 0 : deg,
                rest = !last && i > 0 && rng.NextDouble() < 0.12,
            };
            // mostly steps, now and then a leap or a repeated note
            double roll = rng.NextDouble();
            // About 12% repeat the note, 63% move one degree, 17% two and 8% four.
            int size = roll < 0.12 ? 0 : roll < 0.75 ? 1 : roll < 0.92 ? 2 : 4;
            int step = rng.Next(2) == 0 ? -size : size;
            deg = Math.Clamp(deg + step, -2, 9);
        }
        return m;
    }

    /// <summary>
    /// Rounds down, so degrees below the root work too: -1 gives octave -1 and step 6, the seventh
    /// just under the root. The mode needs seven entries, in semitones above the root.
    /// </summary>
    static int KeyOf(Piece p, int degree, int octave)
    {
        int o = (int)Math.Floor(degree / 7.0);
        int d = degree - o * 7;
        return p.root + 12 * (octave + o) + p.mode[d];
    }

    /// <summary>
    /// Plays one motif over two bars starting at t. The position counts eighths from 0 to 15, so
    /// from 8 on the notes take the next bar's chord and the second lift.
    /// </summary>
    static void Melody(IList<MidiEvent> lead, Piece p, MotifNote[] motif, int[] prog, int bar, long t, int lift, int secondHalfLift)
    {
        int at = 0, previous = 2;
        foreach (var n in motif)
        {
            int chord = prog[(bar + at / 8) % prog.Length];
            int len = n.eighths * Eighth;
            if (!n.rest)
            {
                int off = n.offset + lift + (at >= 8 ? secondHalfLift : 0);
                // notes on the beat lean onto the chord: snap the offset to a chord tone
                if (at % 2 == 0) off = SnapToChord(off);
                // The chord moves the note, then its octave is chosen near the last one sounded,
                // so a chord change does not make the tune jump.
                int degree = Nearest(chord + off, previous);
                previous = degree;
                int vel = at % 4 == 0 ? 100 : 84;
                // Each note stops 30 ticks early, so repeated notes are heard apart.
                Note(lead, LeadCh, t + at * Eighth, len - Eighth / 8, KeyOf(p, degree, 1), vel);
            }
            at += n.eighths;
        }
    }

    // the octave of a scale degree that lies closest to the last note, inside a singable range
    static int Nearest(int degree, int previous)
    {
        const int Low = -2, High = 9;
        int best = degree;
        for (int k = -2; k <= 2; k++)
        {
            int d = degree + 7 * k;
            if (d < Low || d > High) continue;
            // Any candidate in range beats a start outside it; after that only a strictly closer
            // one wins. Degree 8 after 2 gives 1, which is one step away instead of six.
            if (best < Low || best > High || Math.Abs(d - previous) < Math.Abs(best - previous)) best = d;
        }
        return best;
    }

    static int SnapToChord(int offset)
    {
        int o = (int)Math.Floor(offset / 7.0);
        int d = offset - o * 7;
        // Steps 1, 3 and 5 drop to the chord tone below, while 6 rises to the next root: an offset
        // of 13 becomes 14, and -1 becomes 0.
        int snapped = d switch { 1 => 0, 3 => 2, 5 => 4, 6 => 7, _ => d };
        return o * 7 + snapped;
    }

    static void Pad(IList<MidiEvent> pad, Piece p, int chord, long t, int velocity)
    {
        // Every second scale degree from the chord's root makes a triad. It ends 10 ticks before
        // the bar line, so a key held over into the next bar is released before it is struck
        // again.
        for (int i = 0; i < 3; i++)
            Note(pad, PadCh, t, Bar - 10, KeyOf(p, chord + 2 * i, 0), velocity);
    }

    static void Arp(IList<MidiEvent> arp, Piece p, int chord, long t, Random rng, bool dark)
    {
        // Offsets in scale degrees, one for each eighth of the bar.
        int[] shape = dark ? new[] { 0, 4, 7, 4, 2, 4, 7, 9 } : new[] { 0, 2, 4, 7, 9, 7, 4, 2 };
        for (int i = 0; i < 8; i++)
        {
            int vel = i % 2 == 0 ? 74 : 58;
            // The upper bound is exclusive, so the velocity varies by at most 4 either way.
            Note(arp, ArpCh, t + i * Eighth, Eighth, KeyOf(p, chord + shape[i], dark ? 0 : 1), vel + rng.Next(-4, 5));
        }
    }

    static void Bass(IList<MidiEvent> bass, Piece p, int chord, long t, int bar)
    {
        // Two octaves under the piece's root; four scale degrees up is the chord's fifth.
        int root = KeyOf(p, chord, -2), fifth = KeyOf(p, chord + 4, -2);
        switch (p.groove)
        {
            case 0: // menu: half notes, root then fifth
                Note(bass, BassCh, t, 2 * Tpq - 20, root, 90);
                Note(bass, BassCh, t + 2 * Tpq, 2 * Tpq - 20, fifth, 80);
                break;
            case 1: // bouncing eighths with octave leaps
            {
                int[] k = { root, root, root + 12, root, fifth, root, root + 12, fifth };
                for (int i = 0; i < 8; i++) Note(bass, BassCh, t + i * Eighth, Eighth - 30, k[i], i % 2 == 0 ? 100 : 78);
                break;
            }
            case 2: // driving offbeat octaves
                for (int i = 0; i < 8; i++) Note(bass, BassCh, t + i * Eighth, Eighth - 40, i % 2 == 1 ? root + 12 : root, i % 2 == 1 ? 92 : 104);
                break;
            case 3: // slow and heavy: a held root, a pickup on the fifth
                Note(bass, BassCh, t, 3 * Tpq - 20, root, 104);
                Note(bass, BassCh, t + 3 * Tpq, Eighth, fifth, 84);
                Note(bass, BassCh, t + 3 * Tpq + Eighth, Eighth, bar % 2 == 0 ? root + 12 : fifth, 80);
                break;
            default: // a gallop in the low register
                // Each beat is an eighth and two sixteenths; the last sixteenth of the bar goes to
                // the fifth and leads into the next bar.
                for (int b = 0; b < 4; b++)
                {
                    long at = t + b * Tpq;
                    Note(bass, BassCh, at, Eighth - 20, root, 108);
                    Note(bass, BassCh, at + Eighth, Eighth / 2 - 10, root, 80);
                    Note(bass, BassCh, at + Eighth + Eighth / 2, Eighth / 2 - 10, b == 3 ? fifth : root, 84);
                }
                break;
        }
    }

    const int Kick = 36, Snare = 38, Clap = 39, Hat = 42, OpenHat = 46, Crash = 49, Ride = 51, TomLow = 41, TomMid = 45, TomHigh = 48;

    static void Drums(IList<MidiEvent> d, Piece p, long t, int bar, int bars, Section kind, bool crash)
    {
        // Beats count from 0 in quarter notes, so 2.5 is the eighth after the third beat, 1200
        // ticks into the bar.
        void Hit(int key, double beat, int vel) => Note(d, DrumCh, t + (long)(beat * Tpq), Eighth / 2, key, vel);
        if (crash) Hit(Crash, 0, 96);
        // The last bar of a section leads into the next with extra hits, except in the intro;
        // groove 0 has none.
        bool fill = bar == bars - 1 && kind != Section.intro;
        bool intro = kind == Section.intro;
        switch (p.groove)
        {
            case 0:
                for (int b = 0; b < 4; b++) Hit(Hat, b, 50);
                if (!intro) { Hit(Kick, 0, 80); Hit(Kick, 2.5, 70); Hit(Clap, 3, 60); }
                break;
            case 1:
                for (int e = 0; e < 8; e++) Hit(Hat, e * 0.5, e % 2 == 0 ? 70 : 50);
                // The intro keeps only the cymbal pattern here, so the kick and snare come in with
                // the next section.
                if (intro) break;
                Hit(Kick, 0, 110); Hit(Kick, 1.5, 90); Hit(Kick, 2, 104);
                Hit(Snare, 1, 100); Hit(Snare, 3, 104);
                if (fill) { Hit(Snare, 3.5, 80); Hit(Snare, 3.75, 90); }
                break;
            case 2:
                for (int b = 0; b < 4; b++) { Hit(OpenHat, b + 0.5, 60); if (!intro) Hit(Kick, b, 108); }
                if (intro) break;
                Hit(Snare, 1, 100); Hit(Snare, 3, 100);
                if (fill) { Hit(TomHigh, 3, 90); Hit(TomMid, 3.25, 90); Hit(TomLow, 3.5, 96); Hit(TomLow, 3.75, 100); }
                break;
            case 3:
                for (int b = 0; b < 4; b++) Hit(Ride, b, 56);
                if (intro) { Hit(TomLow, 0, 70); break; }
                Hit(Kick, 0, 110); Hit(Kick, 2.5, 90); Hit(Snare, 2, 100);
                if (fill) { Hit(TomLow, 3, 90); Hit(TomLow, 3.5, 96); }
                break;
            default:
                // Sixteenths, with the one on each beat louder.
                for (int s = 0; s < 16; s++) Hit(Hat, s * 0.25, s % 4 == 0 ? 64 : 40);
                if (intro) break;
                Hit(Kick, 0, 112); Hit(Kick, 0.75, 88); Hit(Kick, 2, 106); Hit(Kick, 2.75, 86);
                Hit(Snare, 1, 100); Hit(Snare, 3, 104);
                if (fill) { Hit(TomMid, 3.5, 90); Hit(TomLow, 3.75, 100); }
                break;
        }
    }
}
