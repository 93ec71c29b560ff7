using System;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Interleaved 16-bit samples in blocks that each carry their own scale: half the memory of floats, and a
/// quiet passage keeps all sixteen bits of its detail. A rendered song is kept this way.
/// </summary>
public sealed class Pcm16
{
    /// <summary>Samples in a block as a power of two; even, so a stereo frame never straddles two blocks.</summary>
    public const int BlockShift = 12;
    public const int BlockSamples = 1 << BlockShift;

    public readonly short[] samples;
    /// <summary>One a block: sample i is samples[i] * scales[i &gt;&gt; BlockShift].</summary>
    public readonly float[] scales;

    public Pcm16(int length)
    {
        samples = new short[length];
        scales = new float[(length + BlockSamples - 1) >> BlockShift];
    }

    public int Length => samples.Length;

    public float this[int i] => samples[i] * scales[i >> BlockShift];

    /// <summary>Stores block <paramref name="block"/> (all of it, or what is left of the last) at the scale its loudest sample needs.</summary>
    public void SetBlock(int block, ReadOnlySpan<float> values)
    {
        int at = block << BlockShift;
        if (values.Length != Math.Min(BlockSamples, samples.Length - at))
            throw new ArgumentException($"block {block} holds {Math.Min(BlockSamples, samples.Length - at)} samples, not {values.Length}");
        float peak = 0f;
        foreach (var v in values) peak = MathF.Max(peak, MathF.Abs(v));
        var dst = samples.AsSpan(at, values.Length);
        if (peak == 0f)
        {
            dst.Clear();
            scales[block] = 0f;
            return;
        }
        float toShort = 32767f / peak;
        for (int i = 0; i < dst.Length; i++) dst[i] = (short)Math.Clamp(MathF.Round(values[i] * toShort), -32767f, 32767f);
        scales[block] = peak / 32767f;
    }

    /// <summary>Changes the loudness of the whole (the scales only: the samples keep their precision).</summary>
    public void Scale(float gain)
    {
        for (int b = 0; b < scales.Length; b++) scales[b] *= gain;
    }

    /// <summary>The samples as floats (tools and tests).</summary>
    public float[] ToFloats()
    {
        var f = new float[samples.Length];
        for (int i = 0; i < f.Length; i++) f[i] = this[i];
        return f;
    }
}
