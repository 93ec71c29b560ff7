/*
 * Synthesises one note at a time and adds it to the caller's interleaved stereo floats, so
 * overlapping notes simply sum. MusicRenderer picks a voice with ForProgram, then calls Play,
 * which turns the key into Hz and the pan into two gains and runs that voice frame by frame.
 * Nothing is kept between calls but the caller's noise seed: the renderer's middle pass replays
 * the notes from the same seed and counts on the same noise. Its window allows each note the held
 * time plus MaxTail, so a voice must not ring longer.
 */
using System;

namespace Gravewood.Engine.Audio;

/// <summary>The band that plays the music: a few small synth voices, each writing one note into a stereo buffer.</summary>
public enum Instrument { bass, lead, pad, pluck, drums }

internal static class Instruments
{
    const int Rate = AudioMixer.SampleRate;
    const float TwoPi = MathF.PI * 2f;
    /// <summary>Longest ring after a note's end (pad release, crash cymbal).</summary>
    public const float MaxTail = 1.6f;

    /// <summary>Which voice plays a General MIDI programme.</summary>
    public static Instrument ForProgram(int channel, int program)
    {
        // The channel is tested first because a drum note's key selects a sound, whatever
        // programme is set.
        if (channel == MidiSong.DrumChannel) return Instrument.drums;
        return program switch
        {
            >= 32 and <= 39 => Instrument.bass,
            >= 80 and <= 87 => Instrument.lead,
            >= 88 and <= 95 or >= 48 and <= 55 => Instrument.pad,
            >= 0 and <= 15 or >= 24 and <= 31 or >= 45 and <= 47 or >= 104 and <= 111 => Instrument.pluck,
            _ => Instrument.lead,
        };
    }

    /// <summary>
    /// Equal temperament around key 69 at 440 Hz; twelve keys lower, key 57 gives 220 Hz.
    /// </summary>
    static float Hz(int key) => 440f * MathF.Pow(2f, (key - 69) / 12f);

    /// <summary>
    /// Coefficient a for the one-pole low-pass y += a * (x - y). Capping the cutoff at 0.45 of the
    /// sample rate keeps a at about 0.94 or less.
    /// </summary>
    static float Lp(float cutoff) => 1f - MathF.Exp(-TwoPi * MathF.Min(cutoff, Rate * 0.45f) / Rate);

    /// <summary>Adds one note into <paramref name="stereo"/>, its first frame at <paramref name="start"/>; frames past the span's end are dropped.</summary>
    public static void Play(Span<float> stereo, int start, in MidiSong.Note n, Instrument inst, float pan, ref uint seed)
    {
        // MidiSong can cut a note to zero length; the 10 ms floor still gives it a sound, and
        // Reach in MusicRenderer uses the same floor.
        float dur = (float)Math.Max(0.01, n.end - n.start);
        // Equal-power pan: the squares of l and r sum to 1, so loudness holds across the field.
        // Pan must lie in -1..1 or a root becomes NaN; 0 gives 0.7071 each.
        float l = MathF.Sqrt(0.5f * (1f - pan)), r = MathF.Sqrt(0.5f * (1f + pan));
        switch (inst)
        {
            case Instrument.bass: Bass(stereo, start, dur, Hz(n.key), n.velocity, l, r); break;
            case Instrument.lead: Lead(stereo, start, dur, Hz(n.key), n.velocity, l, r); break;
            case Instrument.pad: Pad(stereo, start, dur, Hz(n.key), n.velocity, l, r); break;
            case Instrument.pluck: Pluck(stereo, start, dur, Hz(n.key), n.velocity, l, r, ref seed); break;
            default: Drum(stereo, start, n.key, n.velocity, pan, ref seed); break;
        }
    }

    static void Add(Span<float> s, int frame, float v, float l, float r)
    {
        int i = frame * 2;
        // Only the far end is checked, so the frame must not be negative.
        if (i + 1 >= s.Length) return;
        s[i] += v * l;
        s[i + 1] += v * r;
    }

    // attack-decay-sustain while held, then a quadratic release
    static float Adsr(float t, float held, float a, float d, float sLevel, float rel)
    {
        float level;
        // Time stops at the note's end, so the release starts from the level actually reached.
        // With a 0.35 s attack held for 0.175 s that is 0.5, and halfway through the release it is
        // 0.5 * 0.5 * 0.5 = 0.125.
        float tt = MathF.Min(t, held);
        if (tt < a) level = tt / a;
        else if (tt < a + d) level = 1f - (1f - sLevel) * (tt - a) / d;
        else level = sLevel;
        if (t <= held) return level;
        float k = 1f - (t - held) / rel;
        return k <= 0f ? 0f : level * k * k;
    }

    /// <summary>
    /// Correction that rounds off a waveform's jump over one sample either side of the phase wrap,
    /// to curb aliasing. t is the phase in 0..1 and dt its step per frame; it runs up to +1 before
    /// the wrap and starts at -1 after it.
    /// </summary>
    static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    static float Saw(float p, float dt) => 2f * p - 1f - Blep(p, dt);

    static float Square(float p, float dt, float duty)
    {
        // q is the phase measured from the falling edge, wrapped into 0..1, so that each of the
        // two edges gets its own correction.
        float q = p - duty; if (q < 0f) q += 1f;
        return (p < duty ? 1f : -1f) + Blep(p, dt) - Blep(q, dt);
    }

    static void Bass(Span<float> s, int start, float held, float f, float vel, float l, float r)
    {
        const float Rel = 0.06f;
        // The envelope reaches zero at held + Rel, so stopping here leaves no step.
        int len = (int)((held + Rel) * Rate);
        float dt = f / Rate, p = 0f, sub = 0f, y1 = 0f, y2 = 0f, a = 0f;
        float g = 0.55f * vel;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Rate;
            // The cutoff falls from 350 + 1500 * vel towards 350 Hz. Updating every 32 frames
            // saves two exponentials a frame, and frame 0 qualifies, so a is set before its first
            // use.
            if ((i & 31) == 0) a = Lp(350f + 1500f * vel * MathF.Exp(-t * 9f));
            float x = 0.7f * Saw(p, dt) + 0.5f * MathF.Sin(TwoPi * sub);
            y1 += a * (x - y1);
            y2 += a * (y1 - y2);
            Add(s, start + i, y2 * g * Adsr(t, held, 0.004f, 0.12f, 0.7f, Rel), l, r);
            p += dt; if (p >= 1f) p -= 1f;
            // Half the step puts the sine an octave below the saw.
            sub += dt * 0.5f; if (sub >= 1f) sub -= 1f;
        }
    }

    static void Lead(Span<float> s, int start, float held, float f, float vel, float l, float r)
    {
        const float Rel = 0.12f;
        int len = (int)((held + Rel) * Rate);
        float p1 = 0f, p2 = 0.3f, y = 0f, a = Lp(2600f + 1400f * vel);
        float g = 0.28f * vel;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Rate;
            // vibrato comes in once the note has sounded a moment
            float vib = t > 0.22f ? MathF.Min(1f, (t - 0.22f) * 4f) * 0.004f * MathF.Sin(TwoPi * 5.5f * t) : 0f;
            float dt = f * (1f + vib) / Rate;
            // The saw's correction needs its own step, so 1.003 here must match the factor that
            // advances p2 below.
            float x = 0.65f * Square(p1, dt, 0.35f) + 0.35f * Saw(p2, dt * 1.003f);
            y += a * (x - y);
            float e = Adsr(t, held, 0.008f, 0.1f, 0.72f, Rel) * g;
            Add(s, start + i, y * e, l, r);
            p1 += dt; if (p1 >= 1f) p1 -= 1f;
            p2 += dt * 1.003f; if (p2 >= 1f) p2 -= 1f;
        }
    }

    static void Pad(Span<float> s, int start, float held, float f, float vel, float l, float r)
    {
        const float Rel = 0.9f;
        int len = (int)((held + Rel) * Rate);
        float pa = 0f, pb = 0.33f, pc = 0.66f, ya = 0f, yb = 0f, ya2 = 0f, yb2 = 0f;
        // pa feeds only the left side, pb only the right and pc both; the 0.6 % detuning makes
        // them drift apart and widens the sound.
        float da = f / Rate, db = f * 1.006f / Rate, dc = f * 0.994f / Rate;
        float a = Lp(900f + 500f * vel);
        float g = 0.12f * vel;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Rate;
            float e = Adsr(t, held, 0.35f, 0.4f, 0.8f, Rel) * g;
            float left = Saw(pa, da) + 0.6f * Saw(pc, dc);
            float right = Saw(pb, db) + 0.6f * Saw(pc, dc);
            ya += a * (left - ya); ya2 += a * (ya - ya2);
            yb += a * (right - yb); yb2 += a * (yb - yb2);
            int k = (start + i) * 2;
            // Leaving early is fine here because no noise is drawn; voices that use the seed run
            // their full length so the draws don't depend on the span's size.
            if (k + 1 >= s.Length) break;
            s[k] += ya2 * e * l * 1.2f;
            s[k + 1] += yb2 * e * r * 1.2f;
            pa += da; if (pa >= 1f) pa -= 1f;
            pb += db; if (pb >= 1f) pb -= 1f;
            pc += dc; if (pc >= 1f) pc -= 1f;
        }
    }

    static void Pluck(Span<float> s, int start, float held, float f, float vel, float l, float r, ref uint seed)
    {
        // Karplus-Strong: a burst of noise circulating through a damped delay line
        const float Rel = 0.08f;
        float ring = MathF.Min(held, 1.2f);
        int len = (int)((ring + Rel) * Rate);
        // The delay length sets the pitch, in whole frames. At least two are needed so that
        // line[next] is a different cell from line[idx].
        int period = Math.Max(2, (int)(Rate / f));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = Synth.NextNoise(ref seed);
        float damp = 0.996f - 0.002f * MathF.Min(1f, f / 1000f);
        float g = 0.32f * vel, y = 0f, a = Lp(3000f + 2000f * vel);
        int idx = 0;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Rate;
            int next = idx + 1 == period ? 0 : idx + 1;
            float v = line[idx];
            // Averaging neighbours on each trip round the line dulls high partials first, while
            // damp makes the whole string die away.
            line[idx] = damp * 0.5f * (v + line[next]);
            idx = next;
            y += a * (v - y);
            float e = t <= ring ? 1f : MathF.Max(0f, 1f - (t - ring) / Rel);
            float attack = MathF.Min(1f, i / 40f);
            Add(s, start + i, y * g * e * attack, l, r);
        }
    }

    /// <summary>
    /// The note's length is not passed in: each hit rings for its own fixed time.
    /// </summary>
    static void Drum(Span<float> s, int start, int key, float vel, float pan, ref uint seed)
    {
        switch (key)
        {
            case 35 or 36: Kick(s, start, vel); break;
            case 38 or 40: Noise(s, start, vel * 0.5f, 0.16f, 1800f, 9000f, pan, ref seed); Tone(s, start, 190f, 140f, 0.09f, vel * 0.35f); break;
            // Three strokes 400 frames apart; the last starts 800 frames late, within the 1024
            // spare frames in MusicRenderer's Reach.
            case 39: for (int k = 0; k < 3; k++) Noise(s, start + k * 400, vel * 0.35f, 0.05f + k * 0.04f, 1200f, 6000f, pan, ref seed); break;
            case 42 or 44: Noise(s, start, vel * 0.22f, 0.04f, 7000f, 16000f, pan, ref seed); break;
            case 46: Noise(s, start, vel * 0.2f, 0.22f, 6000f, 15000f, pan, ref seed); break;
            case 49 or 57: Noise(s, start, vel * 0.22f, 1.4f, 3500f, 14000f, pan, ref seed); break;
            case 51 or 59: Noise(s, start, vel * 0.12f, 0.5f, 5000f, 12000f, pan, ref seed); Tone(s, start, 4200f, 4200f, 0.3f, vel * 0.03f); break;
            // The exact cases above take 42, 44, 46 and 49 first, leaving 41, 43, 45, 47, 48 and
            // 50. Key 45 sweeps from 142 to 98 Hz.
            case >= 41 and <= 50: Tone(s, start, 70f + (key - 41) * 18f, 50f + (key - 41) * 12f, 0.3f, vel * 0.5f); break;
            default: Noise(s, start, vel * 0.15f, 0.05f, 3000f, 10000f, pan, ref seed); break;
        }
    }

    static void Kick(Span<float> s, int start, float vel)
    {
        int len = (int)(0.35f * Rate);
        float ph = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Rate;
            float f = 45f + 110f * MathF.Exp(-t * 35f);
            // Summing the phase step by step lets the pitch slide from 155 towards 45 Hz without
            // jumps in the wave.
            ph += f / Rate;
            float e = MathF.Exp(-t * 9f) * MathF.Min(1f, i / 20f);
            float v = MathF.Sin(TwoPi * ph) * e * 0.8f * vel;
            Add(s, start + i, v, 0.7071f, 0.7071f);
        }
    }

    static void Tone(Span<float> s, int start, float f0, float f1, float decay, float g)
    {
        // Three decay times bring the level down to about 5 %. MaxTail is not applied here, so
        // decay must stay below about 0.53 s.
        int len = (int)(decay * 3f * Rate);
        float ph = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Rate;
            ph += (f1 + (f0 - f1) * MathF.Exp(-t * 30f)) / Rate;
            Add(s, start + i, MathF.Sin(TwoPi * ph) * MathF.Exp(-t / decay) * g * MathF.Min(1f, i / 20f), 0.7071f, 0.7071f);
        }
    }

    static void Noise(Span<float> s, int start, float g, float decay, float highPass, float lowPass, float pan, ref uint seed)
    {
        // The cap matters for long decays: the crash's 1.4 s would otherwise run 5.6 s.
        int len = (int)(MathF.Min(decay * 4f, MaxTail) * Rate);
        float hpA = Lp(highPass), lpA = Lp(lowPass), low = 0f, y = 0f;
        float l = MathF.Sqrt(0.5f * (1f - pan)), r = MathF.Sqrt(0.5f * (1f + pan));
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / Rate;
            float x = Synth.NextNoise(ref seed);
            low += hpA * (x - low);
            // Subtracting the low-passed part leaves what lies above highPass; the second filter
            // then trims what lies above lowPass.
            y += lpA * ((x - low) - y);
            Add(s, start + i, y * g * MathF.Exp(-t / decay) * MathF.Min(1f, i / 10f), l, r);
        }
    }
}
