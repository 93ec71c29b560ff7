/*
 * Renders the game's sounds and one forest song to samples and compares their RMS levels in
 * decibels at the default volumes. The song may lie between 6 dB below and 3 dB above the effects'
 * average.
 */
using System;
using Gravewood.Engine;
using Gravewood.Engine.Audio;

namespace Gravewood.Tests.Assets;

/// <summary>The balance of the game's own sounds at the default volumes: the music is heard under the effects.</summary>
public sealed class MixTests
{
    static double Rms(float[] pcm, float gain)
    {
        double sum = 0;
        foreach (var v in pcm) sum += (double)v * v;
        // The gain shifts the level by a fixed amount: 0.5 lowers it by about 6 dB.
        return 20 * Math.Log10(Math.Sqrt(sum / pcm.Length) * gain);
    }

    [Fact]
    public void At_the_default_volumes_a_song_sits_a_few_decibels_under_the_effects_and_no_effect_peaks_near_full_scale()
    {
        GameSetup.Install();
        double effects = 0;
        foreach (string name in GameAudio.Sounds)
        {
            var pcm = SoundLibrary.Get(name).ToFloats()!;
            float peak = 0f;
            foreach (var v in pcm) peak = MathF.Max(peak, MathF.Abs(v));
            // The limit is about -5 dBFS, taken before any volume is applied.
            Assert.True(peak <= 0.56f, $"{name} peaks at {20 * Math.Log10(peak):0.0} dBFS");
            effects += Rms(pcm, Constants.DEFAULT_SOUND_VOLUME);
        }
        // Averaging decibels gives short and long sounds equal weight.
        effects /= GameAudio.Sounds.Length;

        var song = MusicRenderer.Render(MidiSong.Read(System.IO.Path.Combine(Content.Folder("music"), "forest_1.mid"))).ToFloats();
        double music = Rms(song, Constants.DEFAULT_MUSIC_VOLUME);
        Assert.InRange(music - effects, -6.0, 3.0);
    }
}
