using System;
using System.Text.Json.Serialization;

namespace Gravewood.Engine.Audio;

public enum Waveform { square, saw, sine, triangle, noise }

/// <summary>A sound effect as the synthesizer's recipe: one or more layers summed, then scaled.</summary>
public sealed class SfxPreset
{
    public float volume { get; set; } = 0.8f;
    public SfxLayer[] layers { get; set; } = Array.Empty<SfxLayer>();

    [JsonIgnore]
    public float duration
    {
        get
        {
            float d = 0f;
            foreach (var l in layers) d = MathF.Max(d, l.end);
            return d;
        }
    }

    /// <summary>The first thing wrong with the recipe, or null when it renders.</summary>
    public string? Problem()
    {
        if (layers.Length == 0) return "no layers";
        if (!(volume >= 0f && volume <= 1f)) return $"volume {volume} is outside 0..1";
        for (int i = 0; i < layers.Length; i++)
        {
            var p = layers[i]?.Problem();
            if (layers[i] == null) p = "is empty";
            if (p != null) return $"layer {i}: {p}";
        }
        if (duration > MaxSeconds) return $"lasts {duration:0.##} s, more than {MaxSeconds} s";
        return null;
    }

    public const float MaxSeconds = 10f;
}

/// <summary>One voice of an effect: oscillator, envelope, pitch movement, filters and repeats.</summary>
public sealed class SfxLayer
{
    public Waveform wave { get; set; } = Waveform.square;
    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float duty { get; set; } = 0.5f;
    /// <summary>Start pitch in Hz (for noise: how often a new random value is drawn, 0 = every sample).</summary>
    public float frequency { get; set; } = 440f;
    /// <summary>Pitch reached after <see cref="slideTime"/> (exponential glide); 0 = no slide.</summary>
    public float slideTo { get; set; }
    /// <summary>Seconds of the glide; 0 = the whole layer.</summary>
    public float slideTime { get; set; }
    /// <summary>After this many seconds the pitch jumps by <see cref="arpMul"/> (the two-note coin chime).</summary>
    public float arpTime { get; set; }
    public float arpMul { get; set; } = 1f;
    public float vibratoDepth { get; set; } // semitones
    public float vibratoRate { get; set; } // Hz

    public float attack { get; set; } = 0.005f;
    public float decay { get; set; } = 0.05f;
    public float sustain { get; set; } = 0.7f; // level 0..1
    public float hold { get; set; } = 0.05f; // seconds at the sustain level
    public float release { get; set; } = 0.1f;

    /// <summary>Low-pass cutoff in Hz (0 = open), optionally swept to <see cref="lowPassTo"/>.</summary>
    public float lowPass { get; set; }
    public float lowPassTo { get; set; }
    /// <summary>High-pass cutoff in Hz (0 = none).</summary>
    public float highPass { get; set; }

    /// <summary>The layer sounds this many times, <see cref="repeatInterval"/> apart, each time x <see cref="repeatDecay"/>.</summary>
    public int repeat { get; set; } = 1;
    public float repeatInterval { get; set; } = 0.1f;
    public float repeatDecay { get; set; } = 1f;

    public float delay { get; set; } // seconds before the layer starts
    public float gain { get; set; } = 1f;

    [JsonIgnore] public float length => attack + decay + hold + release;
    [JsonIgnore] public float end => delay + (repeat - 1) * repeatInterval + length;

    internal string? Problem()
    {
        if (wave != Waveform.noise && !(frequency > 0f && frequency < 20000f)) return $"frequency {frequency} Hz is outside 0..20000";
        if (wave == Waveform.noise && !(frequency >= 0f && frequency < 44100f)) return $"noise rate {frequency} Hz is outside 0..44100";
        if (!(slideTo >= 0f && slideTo < 20000f)) return $"slideTo {slideTo} Hz is outside 0..20000";
        if (!(duty > 0f && duty < 1f)) return $"duty {duty} is outside 0..1";
        foreach (var (n, v) in new[] { ("attack", attack), ("decay", decay), ("hold", hold), ("release", release), ("delay", delay), ("slideTime", slideTime), ("arpTime", arpTime), ("repeatInterval", repeatInterval) })
            if (!(v >= 0f && v <= SfxPreset.MaxSeconds)) return $"{n} {v} s is outside 0..{SfxPreset.MaxSeconds}";
        if (!(sustain >= 0f && sustain <= 1f)) return $"sustain {sustain} is outside 0..1";
        if (!(gain >= 0f && gain <= 4f)) return $"gain {gain} is outside 0..4";
        if (!(arpMul > 0f && arpMul <= 8f)) return $"arpMul {arpMul} is outside 0..8";
        if (repeat < 1 || repeat > 64) return $"repeat {repeat} is outside 1..64";
        if (!(lowPass >= 0f && lowPassTo >= 0f && highPass >= 0f)) return "filter cutoffs must not be negative";
        if (length <= 0f) return "has no length (attack + decay + hold + release is 0)";
        return null;
    }
}
