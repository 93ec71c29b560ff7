using System;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Plays a song through the instruments into one loop of stereo PCM. Whatever rings past the loop's end
/// is folded back onto its start, which is exactly what a second time round would hear, so the seam
/// carries on without a click.
/// </summary>
public static class MusicRenderer
{
    const int Rate = AudioMixer.SampleRate;
    const float TargetRms = 0.14f;
    const float PeakLimit = 0.9f;
    const float SeamFadeSeconds = 0.004f;

    /// <summary>Sample frames in one loop of <paramref name="song"/>.</summary>
    public static int LoopFrames(MidiSong song) => (int)Math.Round(song.loopSeconds * Rate);

    public static float[] Render(MidiSong song)
    {
        int loop = LoopFrames(song);
        int tail = (int)(Instruments.MaxTail * Rate);
        var buf = new float[(loop + tail) * 2];
        uint seed = (uint)NameHash.Of(song.name) | 1u;
        foreach (var n in song.notes)
        {
            if (n.start * Rate >= loop) continue;
            var inst = Instruments.ForProgram(n.channel, n.program);
            Instruments.Play(buf, n, inst, PanOf(n.channel, inst), ref seed);
        }

        var outp = new float[loop * 2];
        Array.Copy(buf, outp, outp.Length);
        for (int i = 0; i < tail * 2 && i < outp.Length; i++) outp[i] += buf[loop * 2 + i];

        // a held note cut off by the loop end would step: round the last few milliseconds onto the first sample
        int fade = Math.Min(loop / 4, (int)(SeamFadeSeconds * Rate));
        for (int i = 0; i < fade; i++)
        {
            float w = (float)(i + 1) / (fade + 1);
            int k = (loop - fade + i) * 2;
            outp[k] = outp[k] * (1f - w) + outp[0] * w;
            outp[k + 1] = outp[k + 1] * (1f - w) + outp[1] * w;
        }

        double sum = 0; float peak = 0f;
        foreach (var v in outp) { sum += v * v; peak = MathF.Max(peak, MathF.Abs(v)); }
        float rms = (float)Math.Sqrt(sum / Math.Max(1, outp.Length));
        float gain = rms > 0f ? MathF.Min(TargetRms / rms, PeakLimit / peak) : 0f;
        for (int i = 0; i < outp.Length; i++) outp[i] *= gain;
        return outp;
    }

    // the band spread across the stereo field; drums centre, hats and plucks to the sides
    static float PanOf(int channel, Instrument inst) => inst switch
    {
        Instrument.bass => 0f,
        Instrument.drums => 0.1f,
        Instrument.pad => 0f,
        Instrument.pluck => -0.35f,
        _ => channel % 2 == 0 ? 0.2f : -0.2f,
    };
}
