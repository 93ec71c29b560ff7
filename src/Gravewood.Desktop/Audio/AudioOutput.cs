using System;
using System.IO;
using Gravewood.Engine;
using Gravewood.Engine.Audio;

namespace Gravewood.Desktop;

/// <summary>
/// Feeds the engine's mixer to the sound device through a streaming voice, a few short blocks ahead, its
/// buffers filled again as they are played.
/// With no device the game runs silent after one log line; with a capture file the mix is recorded in
/// step with the frames instead (tests listen this way).
/// </summary>
public sealed class AudioOutput : IHostModule
{
    const int BlockFrames = 1024; // about 23 ms
    const int QueuedBlocks = 3;   // latency about 70 ms, enough for a frame hitch

    readonly string? captureFile;
    OpenAl? voice;
    WavWriter? capture;
    readonly float[] mix = new float[BlockFrames * AudioMixer.Channels];
    readonly byte[] block = new byte[BlockFrames * AudioMixer.Channels * 2];

    public AudioOutput(string? captureFile = null) => this.captureFile = captureFile;

    /// <summary>Blocks of the mix sent to the device so far.</summary>
    internal long blocksSent { get; private set; }

    /// <summary>True while the device plays the mix.</summary>
    public bool live => voice != null;

    public void Initialize(GravewoodGame host)
    {
        if (captureFile != null)
        {
            try
            {
                capture = new WavWriter(captureFile);
                AudioMixer.capture = capture;
                Log.Info($"sound is recorded to {captureFile}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Error($"cannot record sound to {captureFile}: {e.Message}; the game runs silent");
            }
            return;
        }
        if (NoDeviceReason() is { } reason)
        {
            // asking OpenAL anyway would only fill the terminal with the sound library's own complaints
            Silence($"no sound device ({reason}); the game runs silent");
            return;
        }
        try
        {
            voice = new OpenAl(AudioMixer.SampleRate, QueuedBlocks);
            AudioMixer.AttachOutput();
            foreach (uint b in voice.allBuffers) Fill(b);
            voice.KeepPlaying();
        }
        catch (Exception e)
        {
            // no sound card, or OpenAL failing to start
            Silence($"no sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
        }
    }

    /// <summary>On Linux, why no device can open (no sound card and no sound server), or null to try.</summary>
    static string? NoDeviceReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // a chosen OpenAL driver (the null device in CI, a wave capture) is the user's call
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").GetEnumerator().MoveNext()) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return "no sound card or sound server found";
    }

    public void BeforeFrame(float deltaTime)
    {
        if (voice == null) return;
        try
        {
            TopUp();
        }
        catch (Exception e)
        {
            Silence($"the sound device stopped ({e.GetType().Name}: {e.Message}); the game runs silent");
        }
    }

    void TopUp()
    {
        var v = voice!;
        // counted once: a voice that ran dry counts a block as played as soon as it is queued
        int played = v.played;
        for (int i = 0; i < played; i++) Fill(v.TakePlayed());
        // a hitch longer than the queue lets the voice run dry and stop: it starts again with the new blocks
        if (played > 0) v.KeepPlaying();
    }

    // the next block of the mix, as 16-bit little-endian samples, into a buffer of the voice
    void Fill(uint buffer)
    {
        AudioMixer.Render(mix);
        for (int i = 0; i < mix.Length; i++)
        {
            short s = (short)(Math.Clamp(mix[i], -1f, 1f) * 32767f);
            block[2 * i] = (byte)s;
            block[2 * i + 1] = (byte)(s >> 8);
        }
        voice!.Queue(buffer, block);
        blocksSent++;
    }

    void Silence(string why)
    {
        bool attached = voice != null;
        try { voice?.Dispose(); } catch (Exception) { /* the device is gone already */ }
        voice = null;
        // the frame clock moves the voices on again, so clips still end on time
        if (attached) AudioMixer.DetachOutput();
        Log.Warn(why);
    }

    public void Draw() { }

    public void Dispose()
    {
        if (voice != null && SongStream.late > 0) Log.Warn($"music: {SongStream.late} samples played as silence, their blocks rendered late");
        if (voice != null)
        {
            try { voice.Dispose(); } catch (Exception) { /* closing anyway */ }
            voice = null;
            AudioMixer.DetachOutput();
        }
        if (capture != null)
        {
            if (ReferenceEquals(AudioMixer.capture, capture)) AudioMixer.capture = null;
            capture.Dispose();
            capture = null;
        }
    }
}
