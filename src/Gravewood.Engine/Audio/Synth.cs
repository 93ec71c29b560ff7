using System;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Renders effect presets into mono clips at the mixer's rate, kept as 16-bit blocks. Band-limited square
/// and saw edges keep high notes from fizzing; noise is seeded by the sound's name so a sound is the same
/// in every run.
/// </summary>
public static class Synth
{
    public const int Rate = AudioMixer.SampleRate;
    // peak after rendering, before the preset's volume: 5.6 dB under full scale, so the music (RMS about
    // -23 dBFS at its default half volume) is heard under the effects instead of under their peaks
    const float Headroom = 0.5f;

    public static AudioClip Render(string name, SfxPreset preset)
    {
        var problem = preset.Problem();
        if (problem != null) throw new ArgumentException($"sound \"{name}\": {problem}");
        int frames = Math.Max(1, (int)MathF.Ceiling(preset.duration * Rate));
        // summed in one float buffer kept for the next effect: the clip keeps only its 16-bit blocks
        lock (scratchGate)
        {
            if (scratch.Length < frames) scratch = new float[frames];
            var pcm = scratch.AsSpan(0, frames);
            pcm.Clear();
            return Render(name, preset, pcm);
        }
    }

    static readonly object scratchGate = new();
    static float[] scratch = Array.Empty<float>();

    static AudioClip Render(string name, SfxPreset preset, Span<float> pcm)
    {
        int frames = pcm.Length;
        uint seed = (uint)NameHash.Of(name) | 1u;
        foreach (var layer in preset.layers) RenderLayer(pcm, layer, ref seed);

        float peak = 0f;
        foreach (var v in pcm) peak = MathF.Max(peak, MathF.Abs(v));
        float scale = peak > 0f ? Headroom / peak * preset.volume : 0f;
        for (int i = 0; i < pcm.Length; i++) pcm[i] *= scale;
        // a few samples of fade at the ends keep the start and the cut from clicking
        int fade = Math.Min(64, frames / 4);
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            pcm[i] *= g;
            pcm[frames - 1 - i] *= g;
        }
        var kept = new Pcm16(frames);
        for (int b = 0; b << Pcm16.BlockShift < frames; b++)
            kept.SetBlock(b, pcm.Slice(b << Pcm16.BlockShift, Math.Min(Pcm16.BlockSamples, frames - (b << Pcm16.BlockShift))));
        return AudioClip.Create(name, kept, Rate, 1);
    }

    static void RenderLayer(Span<float> outp, SfxLayer l, ref uint seed)
    {
        float amp = l.gain;
        for (int r = 0; r < l.repeat; r++, amp *= l.repeatDecay)
        {
            int start = (int)((l.delay + r * l.repeatInterval) * Rate);
            int len = (int)(l.length * Rate);
            RenderOnce(outp, start, len, l, amp, ref seed);
        }
    }

    static void RenderOnce(Span<float> outp, int start, int len, SfxLayer l, float amp, ref uint seed)
    {
        float dt = 1f / Rate;
        double phase = 0;
        float noiseValue = 0f;
        float lp = 0f, hpLow = 0f;
        float slideTime = l.slideTime > 0f ? l.slideTime : l.length;
        float hpA = l.highPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * l.highPass / Rate) : 0f;
        for (int i = 0; i < len && start + i < outp.Length; i++)
        {
            float t = i * dt;
            float f = l.frequency;
            if (l.slideTo > 0f && l.frequency > 0f)
                f *= MathF.Pow(l.slideTo / l.frequency, MathF.Min(1f, t / slideTime));
            if (l.arpTime > 0f && t >= l.arpTime) f *= l.arpMul;
            if (l.vibratoDepth > 0f) f *= MathF.Pow(2f, l.vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * l.vibratoRate * t));
            double inc = f * dt;

            float s;
            double p = phase - Math.Floor(phase);
            switch (l.wave)
            {
                case Waveform.sine: s = MathF.Sin((float)(2 * Math.PI * p)); break;
                case Waveform.triangle: s = (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); break;
                case Waveform.saw: s = (float)(2 * p - 1) - PolyBlep(p, inc); break;
                case Waveform.square:
                {
                    double d = l.duty;
                    s = (p < d ? 1f : -1f) + PolyBlep(p, inc) - PolyBlep((p - d + 1) % 1, inc);
                    break;
                }
                default:
                    // a new random value every half period: lower rates sound like a rumble
                    if (l.frequency <= 0f || Math.Floor(phase * 2) != Math.Floor((phase - inc) * 2) || i == 0)
                        noiseValue = NextNoise(ref seed);
                    s = noiseValue;
                    break;
            }
            phase += inc;

            if (l.lowPass > 0f)
            {
                float cut = l.lowPassTo > 0f ? l.lowPass * MathF.Pow(l.lowPassTo / l.lowPass, t / l.length) : l.lowPass;
                float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cut, Rate * 0.45f) / Rate);
                lp += a * (s - lp);
                s = lp;
            }
            if (hpA > 0f)
            {
                hpLow += hpA * (s - hpLow);
                float hp = s - hpLow;
                s = hp;
            }
            outp[start + i] += s * Envelope(l, t) * amp;
        }
    }

    static float Envelope(SfxLayer l, float t)
    {
        if (t < l.attack) return t / l.attack;
        t -= l.attack;
        if (t < l.decay) return 1f - (1f - l.sustain) * (t / l.decay);
        t -= l.decay;
        if (t < l.hold) return l.sustain;
        t -= l.hold;
        if (t < l.release) return l.sustain * (1f - t / l.release) * (1f - t / l.release);
        return 0f;
    }

    // removes the step's aliasing from a naive edge at phase 0
    static float PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt) { t /= dt; return (float)(t + t - t * t - 1); }
        if (t > 1 - dt) { t = (t - 1) / dt; return (float)(t * t + t + t + 1); }
        return 0f;
    }

    internal static float NextNoise(ref uint state)
    {
        // xorshift32: cheap, seedable, good enough for hiss
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
