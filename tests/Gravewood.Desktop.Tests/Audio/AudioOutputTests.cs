using System;
using System.IO;
using Gravewood.Engine;
using Gravewood.Engine.Audio;

namespace Gravewood.Desktop.Tests;

public sealed class AudioOutputTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-sound-" + Guid.NewGuid().ToString("N"));

    public AudioOutputTests()
    {
        Directory.CreateDirectory(dir);
        FrameLoop.ResetAll();
        Log.ClearRecent();
    }

    public void Dispose()
    {
        FrameLoop.ResetAll();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_device_plays_the_mix_or_the_game_runs_silent_after_one_line()
    {
        using (var output = new AudioOutput())
        {
            output.Initialize(null!);
            var s = new GameObject("fx").AddComponent<AudioSource>();
            s.clip = SoundLibrary.Get("coin");
            s.Play();
            for (int i = 0; i < 8; i++) { output.BeforeFrame(1f / 64f); FrameLoop.Frame(1f / 64f); }
            Assert.Equal(output.live, AudioMixer.hostDriven);
            // OpenAL's null device is a working device: the stream must run on it
            if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == "null") Assert.True(output.live);
            if (!output.live)
            {
                var line = Assert.Single(Log.Recent);
                Assert.Contains("runs silent", line);
                Assert.True(s.time > 0.1f); // without a device the frame clock still moves the sound on
            }
        }
        Assert.False(AudioMixer.hostDriven);
    }

    [Fact]
    public void Blocks_sent_to_the_device_as_it_plays_them_allocate_nothing()
    {
        using var output = new AudioOutput();
        output.Initialize(null!);
        if (!output.live) return; // no device here: the test above covers the silent run
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.clip = AudioClip.Create("tone", new float[2 * 44100], 44100, 2);
        s.loop = true;
        s.Play();
        long sent = output.blocksSent, allocated = 0;
        // the device plays a block in about 23 ms: half a second refills the queue many times
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 500)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            output.BeforeFrame(1f / 64f);
            // a collection another thread brings on can move this thread's count: such a frame is not counted
            if (GC.CollectionCount(0) == collections) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            System.Threading.Thread.Sleep(5);
        }
        Assert.True(output.blocksSent - sent >= 5, $"{output.blocksSent - sent} blocks sent");
        Assert.Equal(0, allocated);

        // a hitch longer than the queue: the voice runs dry, gets its three blocks again at once and plays on
        System.Threading.Thread.Sleep(300);
        sent = output.blocksSent;
        output.BeforeFrame(1f / 64f);
        Assert.InRange(output.blocksSent - sent, 1, 3);
        sent = output.blocksSent;
        clock.Restart();
        while (clock.ElapsedMilliseconds < 200)
        {
            output.BeforeFrame(1f / 64f);
            System.Threading.Thread.Sleep(5);
        }
        Assert.True(output.blocksSent - sent >= 3, $"{output.blocksSent - sent} blocks sent after running dry");
    }

    [Fact]
    public void The_capture_option_records_what_plays_to_a_wav_file()
    {
        string path = Path.Combine(dir, "run.wav");
        Assert.Equal(path, RunOptions.Parse(new[] { "--audio-capture", path }).audioCapture);
        Assert.Throws<RunnerError>(() => RunOptions.Parse(new[] { "--audio-capture", "run.mp3" }));
        using (var output = new AudioOutput(path))
        {
            output.Initialize(null!);
            var s = new GameObject("fx").AddComponent<AudioSource>();
            s.clip = SoundLibrary.Get("pistol");
            s.Play();
            for (int i = 0; i < 32; i++) { output.BeforeFrame(1f / 64f); FrameLoop.Frame(1f / 64f); }
        }
        var bytes = File.ReadAllBytes(path);
        int frames = (bytes.Length - 44) / 4;
        Assert.InRange(frames, 44100 / 2 - 700, 44100 / 2 + 700);
        double sum = 0;
        for (int i = 44; i + 1 < bytes.Length; i += 2) { double v = BitConverter.ToInt16(bytes, i) / 32768.0; sum += v * v; }
        Assert.True(Math.Sqrt(sum / (frames * 2)) > 0.02);
        Assert.Null(AudioMixer.capture);
    }
}
