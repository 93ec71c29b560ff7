using System;
using System.Threading;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Sound data: interleaved PCM at its own rate, as floats (effects), as 16-bit blocks, or as a song that
/// renders as it plays (music). Music clips know their length up front and get their samples from a
/// background render, so a scene can hold them all without rendering them all.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int frequency;
    public readonly int channels;
    /// <summary>Sample frames (one frame = one sample per channel).</summary>
    public readonly int samples;

    float[]? data;
    Pcm16? pcm;
    SongStream? stream;
    readonly Func<float[]>? render;
    readonly Func<Pcm16>? renderPcm;
    readonly Func<SongStream>? renderStream;
    int loading; // 0 idle, 1 rendering
    internal long lastPlayedTick;

    AudioClip(string name, int frequency, int channels, int samples, float[]? data, Func<float[]>? render, Func<Pcm16>? renderPcm = null, Func<SongStream>? renderStream = null)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"clip \"{name}\": sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"clip \"{name}\": only mono and stereo clips are supported");
        // a length that no array can hold would fail again in the silence that replaces a failed render
        if (samples < 0 || (long)samples * channels > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(samples), $"clip \"{name}\": {samples} sample frames is not a length a clip can have");
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
        this.data = data;
        this.render = render;
        this.renderPcm = renderPcm;
        this.renderStream = renderStream;
    }

    public float length => (float)samples / frequency;

    /// <summary>Makes a clip of the given interleaved samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, float[] samples, int frequency, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || samples.Length % channels != 0)
            throw new ArgumentException($"clip \"{name}\": {samples.Length} samples do not split into {channels} channels");
        return new AudioClip(name, frequency, channels, samples.Length / channels, samples, null);
    }

    /// <summary>Makes a clip of the given 16-bit blocks (kept, not copied).</summary>
    public static AudioClip Create(string name, Pcm16 samples, int frequency, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || samples.Length % channels != 0)
            throw new ArgumentException($"clip \"{name}\": {samples.Length} samples do not split into {channels} channels");
        var c = new AudioClip(name, frequency, channels, samples.Length / channels, null, null);
        c.pcm = samples;
        return c;
    }

    /// <summary>A clip whose samples are rendered on a worker thread when it is first played.</summary>
    public static AudioClip CreateDeferred(string name, int frames, int frequency, int channels, Func<float[]> render)
        => new(name, frequency, channels, frames, null, render);

    /// <summary>A clip whose samples are rendered to 16-bit blocks on a worker thread when it is first played.</summary>
    public static AudioClip CreateDeferred(string name, int frames, int frequency, int channels, Func<Pcm16> render)
        => new(name, frequency, channels, frames, null, null, render);

    /// <summary>A song whose first pass runs on a worker thread when it is first played; its middle renders as it plays.</summary>
    public static AudioClip CreateStreamed(string name, int frames, int frequency, int channels, Func<SongStream> render)
        => new(name, frequency, channels, frames, null, null, null, render);

    /// <summary>True once the samples exist; a source playing a clip that is not ready waits for it.</summary>
    public bool isReady => Volatile.Read(ref data) != null || Volatile.Read(ref pcm) != null || Volatile.Read(ref stream) != null;

    /// <summary>The float samples, or null while a deferred clip is not rendered or when it is kept as 16-bit blocks.</summary>
    public float[]? GetData() => Volatile.Read(ref data);

    /// <summary>The 16-bit samples of a rendered song, or null.</summary>
    public Pcm16? GetPcm16() => Volatile.Read(ref pcm);

    /// <summary>The song as it streams, or null.</summary>
    public SongStream? GetStream() => Volatile.Read(ref stream);

    /// <summary>The samples as floats, whatever they are kept as (tools and tests; not for a song while it plays).</summary>
    public float[]? ToFloats() => GetData() ?? GetPcm16()?.ToFloats() ?? GetStream()?.ToFloats();

    /// <summary>Starts the background render of a deferred clip (once; no-op when ready).</summary>
    public void LoadAudioData()
    {
        if (!deferred || isReady) return;
        if (Interlocked.CompareExchange(ref loading, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.RenderNow(), this, preferLocal: false);
    }

    /// <summary>Renders a deferred clip on the calling thread (tools and tests).</summary>
    public void LoadAudioDataNow()
    {
        if (!deferred || isReady) return;
        if (Interlocked.CompareExchange(ref loading, 1, 0) != 0)
        {
            SpinWait.SpinUntil(() => isReady || Volatile.Read(ref loading) == 0);
            return;
        }
        RenderNow();
    }

    void RenderNow()
    {
        try
        {
            if (renderStream != null)
            {
                var st = renderStream();
                Check(st.samples);
                Volatile.Write(ref stream, st);
            }
            else if (renderPcm != null)
            {
                var p = renderPcm();
                Check(p.Length);
                Volatile.Write(ref pcm, p);
            }
            else
            {
                var f = render!();
                Check(f.Length);
                Volatile.Write(ref data, f);
            }
        }
        catch (Exception e)
        {
            // silence of the right length: the source plays on, and the failure is told once, not every block
            Log.Error($"clip \"{name}\" could not be rendered: {e.Message}");
            if (renderStream != null) Volatile.Write(ref stream, new SongStream(new Pcm16(samples * channels)));
            else if (renderPcm != null) Volatile.Write(ref pcm, new Pcm16(samples * channels));
            else Volatile.Write(ref data, new float[samples * channels]);
        }
        finally
        {
            Volatile.Write(ref loading, 0);
        }
    }

    void Check(int rendered)
    {
        if (rendered != samples * channels)
            throw new InvalidOperationException($"clip \"{name}\": rendered {rendered} samples, expected {samples * channels}");
    }

    /// <summary>Drops a deferred clip's samples to free memory; it renders again on its next play.</summary>
    internal bool Unload()
    {
        if (!deferred || Volatile.Read(ref loading) != 0) return false;
        Volatile.Write(ref data, null);
        Volatile.Write(ref pcm, null);
        Volatile.Write(ref stream, null);
        return true;
    }

    internal bool deferred => render != null || renderPcm != null || renderStream != null;

    public override string ToString() => $"{name} ({length:0.00} s, {frequency} Hz, {channels} ch)";
}
