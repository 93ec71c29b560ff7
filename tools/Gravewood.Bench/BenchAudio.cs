/*
 * Times what sound costs to load and then what mixing 32 looping voices costs, and passes on the
 * mixing alone. Run loads each effect and music file, renders one piece, starts the voices, then
 * has the mixer fill the same buffer over and over. The median time per block, divided by the time
 * that block lasts when played, is the share of a core used.
 */
using System;
using System.Diagnostics;
using Gravewood.Engine;
using Gravewood.Engine.Audio;

namespace Gravewood.Bench;

/// <summary>Mixing cost of 32 voices against the real-time budget, and what sound costs at start-up.</summary>
public sealed class BenchAudio : IBench
{
    const int Voices = 32;
    const int BlockFrames = 1024;
    const double BudgetShare = 0.05; // of one core

    public string Name => "audio";
    public string Summary => "mix 32 voices at 44.1 kHz (target <= 5 % of one core); effect and music render times";

    public int Run(string[] args)
    {
        FrameLoop.ResetAll();
        AudioMixer.AttachOutput();

        long t0 = Stopwatch.GetTimestamp();
        foreach (var n in SoundLibrary.Names) SoundLibrary.Get(n);
        double sfxMs = Ms(t0);

        t0 = Stopwatch.GetTimestamp();
        foreach (var n in MusicLibrary.Names) MusicLibrary.Get(n);
        double midiMs = Ms(t0);

        var music = MusicLibrary.Get("forest_1");
        t0 = Stopwatch.GetTimestamp();
        // Timed apart from the Get calls above, which are reported as reading the MIDI files; this
        // step is the rendering of one piece.
        music.LoadAudioDataNow();
        double musicMs = Ms(t0);

        // a busy moment: two music beds, the rest effects at odd pitches, all looping so none drop out
        for (int i = 0; i < Voices; i++)
        {
            var s = new GameObject("voice " + i).AddComponent<AudioSource>();
            s.clip = i < 2 ? music : SoundLibrary.Get(SoundLibrary.Names[i % SoundLibrary.Names.Count]);
            s.loop = true;
            // Gives 0.8, 0.9, 1.0, 1.1 and 1.2 in turn.
            s.pitch = 0.8f + 0.4f * (i % 5) / 4f;
            s.volume = 0.3f;
            s.Play();
        }
        // Two floats per frame, one for each stereo channel; it is allocated once so that the
        // measured steps don't count it.
        var buf = new float[BlockFrames * 2];
        var r = Measure.Steps(() => AudioMixer.Render(buf), warmup: 200, samples: 2000);
        // At 44.1 kHz, 1024 frames last about 23.2 ms, so the 5 % target allows about 1.16 ms per
        // block.
        double blockMs = BlockFrames * 1000.0 / AudioMixer.SampleRate;
        double share = r.medianMs / blockMs;

        Measure.Print($"mix {Voices} voices, {BlockFrames}-frame block", r);
        Console.WriteLine($"mixing share of one core: {share * 100:0.00} % (p95 {r.p95Ms / blockMs * 100:0.00} %), target <= {BudgetShare * 100:0} %");
        Console.WriteLine($"all {SoundLibrary.Names.Count} effects synthesized: {sfxMs:0} ms; all {MusicLibrary.Names.Count} MIDI files read: {midiMs:0} ms");
        Console.WriteLine($"one piece rendered (forest_1, {music.length:0.0} s, on a worker in the game): {musicMs:0} ms");
        AudioMixer.DetachOutput();
        bool ok = share <= BudgetShare && r.bytesPerStep == 0;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    static double Ms(long from) => (Stopwatch.GetTimestamp() - from) * 1000.0 / Stopwatch.Frequency;
}
