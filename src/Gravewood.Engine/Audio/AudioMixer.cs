using System;
using System.Collections.Generic;
using System.Threading;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Sums every playing source into 44.1 kHz interleaved stereo. A real-time output pulls blocks with
/// <see cref="Render"/> from its own thread; without one, the frame clock moves the voices on so that
/// clip positions and "is playing" behave the same headless, and a capture (if set) records the mix.
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    const int MaxOneShots = 128;
    const int MaxFades = 32;
    const int FadeFrames = 220; // 5 ms: a voice cut off mid-wave ramps down instead of clicking
    const float SoftKnee = 0.8f; // linear up to here, then bends smoothly towards full scale

    internal static readonly object Gate = new();

    static readonly List<AudioSource> sources = new(64);

    struct OneShot
    {
        public AudioSource source;
        public AudioClip clip;
        public double position;
        public float scale;
    }

    static readonly OneShot[] shots = new OneShot[MaxOneShots];
    static int shotCount;

    struct Fade
    {
        public AudioClip clip;
        public float[]? data;
        public Pcm16? pcm;
        public SongStream? song;
        public double position, step;
        public float gain;
        public bool loop;
        public int left;
    }

    static readonly Fade[] fades = new Fade[MaxFades];
    static int fadeCount;

    static int realtimeOutputs;
    static double frameCarry;
    static float[] frameBuffer = Array.Empty<float>();
    static long playTick;

    /// <summary>Gain over the whole mix.</summary>
    public static float masterVolume = 1f;

    /// <summary>Where the mix goes when no real-time output pulls it (tests record a WAV this way).</summary>
    public static IAudioCapture? capture;

    /// <summary>True while a real-time output owns the clock of the voices.</summary>
    public static bool hostDriven => Volatile.Read(ref realtimeOutputs) > 0;

    /// <summary>True when the mix is heard or recorded, so deferred clips are worth rendering.</summary>
    public static bool producesSound => hostDriven || capture != null;

    /// <summary>Voices sounding now (sources plus one-shots), for diagnostics.</summary>
    public static int voiceCount
    {
        get { lock (Gate) return sources.Count + shotCount; }
    }

    public static void AttachOutput() => Interlocked.Increment(ref realtimeOutputs);
    public static void DetachOutput() => Interlocked.Decrement(ref realtimeOutputs);

    /// <summary>Fills <paramref name="stereo"/> (L R L R ...) with the next block of the mix.</summary>
    public static void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / Channels;
        lock (Gate)
        {
            for (int i = sources.Count - 1; i >= 0; i--)
            {
                var s = sources[i];
                if (!s.playing)
                {
                    if (s.oneShots == 0) Delist(i);
                    continue;
                }
                if (s.paused) continue;
                var c = s.clip!;
                // a volume change glides across the block instead of stepping (a slider drag would crackle)
                float g1 = s.gain, g0 = s.mixedGain < 0f ? g1 : s.mixedGain;
                if (c.isReady) s.mixedGain = g1;
                if (Mix(stereo, frames, c, ref s.position, g0, g1, s.pitch, s.loop))
                {
                    s.playing = false;
                    s.position = 0;
                    if (s.oneShots == 0) Delist(i);
                }
            }
            for (int i = shotCount - 1; i >= 0; i--)
            {
                ref var o = ref shots[i];
                if (o.source.paused) continue;
                float g = o.source.gain * o.scale;
                if (Mix(stereo, frames, o.clip, ref o.position, g, g, o.source.pitch, false))
                    RemoveShot(i);
            }
            for (int i = fadeCount - 1; i >= 0; i--)
                if (MixFade(stereo, frames, ref fades[i])) fades[i] = fades[--fadeCount];
        }
        float master = masterVolume;
        for (int i = 0; i < stereo.Length; i++) stereo[i] = SoftClip(stereo[i] * master);
    }

    /// <summary>Mixes one voice; true when a clip that does not loop has ended.</summary>
    static bool Mix(Span<float> outp, int frames, AudioClip clip, ref double position, float gain0, float gain1, float pitch, bool loop)
    {
        var data = clip.GetData();
        var pcm = data == null ? clip.GetPcm16() : null;
        var song = data == null && pcm == null ? clip.GetStream() : null;
        if (data == null && pcm == null && song == null)
        {
            // the source starts once the worker has rendered the clip
            clip.LoadAudioData();
            return false;
        }
        double step = Math.Max(0f, pitch) * clip.frequency / SampleRate;
        int n = clip.samples;
        if (n == 0) return !loop;
        double pos = position;
        bool ended = false;
        float gain = gain0, glide = (gain1 - gain0) / frames;
        if (gain0 <= 0f && gain1 <= 0f)
        {
            ended = Skip(ref pos, step * frames, n, loop);
            position = pos;
            return ended;
        }
        if (song != null)
        {
            ended = MixSong(outp, frames, song, clip.channels, n, ref pos, gain, glide, step, loop);
            position = pos;
            return ended;
        }
        if (data == null)
        {
            ended = MixPcm(outp, frames, pcm!, clip.channels, n, ref pos, gain, glide, step, loop);
            position = pos;
            return ended;
        }
        if (clip.channels == 1)
        {
            for (int f = 0; f < frames; f++)
            {
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                int i1 = i0 + 1;
                float b = i1 < n ? data[i1] : loop ? data[0] : 0f;
                float v = (data[i0] + (b - data[i0]) * t) * gain;
                outp[2 * f] += v;
                outp[2 * f + 1] += v;
                gain += glide;
                pos += step;
                if (pos >= n)
                {
                    if (!loop) { ended = true; break; }
                    pos %= n;
                }
            }
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : -1;
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                float l1 = i1 >= 0 ? data[2 * i1] : 0f, r1 = i1 >= 0 ? data[2 * i1 + 1] : 0f;
                outp[2 * f] += (l0 + (l1 - l0) * t) * gain;
                outp[2 * f + 1] += (r0 + (r1 - r0) * t) * gain;
                gain += glide;
                pos += step;
                if (pos >= n)
                {
                    if (!loop) { ended = true; break; }
                    pos %= n;
                }
            }
        }
        position = pos;
        return ended;
    }

    // the same as the float paths above, reading 16-bit blocks through their scales (the music)
    static bool MixPcm(Span<float> outp, int frames, Pcm16 pcm, int channels, int n, ref double pos, float gain, float glide, double step, bool loop)
    {
        var s = pcm.samples;
        var scales = pcm.scales;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : -1;
            if (channels == 1)
            {
                float a = s[i0] * scales[i0 >> Pcm16.BlockShift];
                float b = i1 >= 0 ? s[i1] * scales[i1 >> Pcm16.BlockShift] : 0f;
                float v = (a + (b - a) * t) * gain;
                outp[2 * f] += v;
                outp[2 * f + 1] += v;
            }
            else
            {
                int a = 2 * i0;
                float k0 = scales[a >> Pcm16.BlockShift];
                float l0 = s[a] * k0, r0 = s[a + 1] * k0, l1 = 0f, r1 = 0f;
                if (i1 >= 0)
                {
                    int b = 2 * i1;
                    float k1 = scales[b >> Pcm16.BlockShift];
                    l1 = s[b] * k1;
                    r1 = s[b + 1] * k1;
                }
                outp[2 * f] += (l0 + (l1 - l0) * t) * gain;
                outp[2 * f + 1] += (r0 + (r1 - r0) * t) * gain;
            }
            gain += glide;
            pos += step;
            if (pos >= n)
            {
                if (!loop) return true;
                pos %= n;
            }
        }
        return false;
    }

    // the same again for a song that renders as it plays: it is told where the play position is at each block,
    // and each block's samples are looked up once, not sample by sample
    static bool MixSong(Span<float> outp, int frames, SongStream song, int channels, int n, ref double pos, float gain, float glide, double step, bool loop)
    {
        const int Mask = Pcm16.BlockSamples - 1;
        bool live = hostDriven;
        int blockA = -1, blockB = -1, atA = 0, atB = 0;
        short[] sa = Array.Empty<short>(), sb = sa;
        float ka = 0f, kb = 0f;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : -1;
            int a = i0 * channels;
            if (a >> Pcm16.BlockShift != blockA)
            {
                blockA = a >> Pcm16.BlockShift;
                song.ReadAt(a, live);
                if (!song.Block(blockA, out sa, out atA, out ka)) ka = 0f;
            }
            float l0 = sa[atA + (a & Mask)] * ka, r0 = channels == 1 ? l0 : sa[atA + ((a + 1) & Mask)] * ka, l1 = 0f, r1 = 0f;
            if (i1 >= 0)
            {
                int b = i1 * channels;
                short[] s1 = sa;
                int at1 = atA;
                float k1 = ka;
                if (b >> Pcm16.BlockShift != blockA)
                {
                    if (b >> Pcm16.BlockShift != blockB)
                    {
                        blockB = b >> Pcm16.BlockShift;
                        if (!song.Block(blockB, out sb, out atB, out kb)) kb = 0f;
                    }
                    s1 = sb;
                    at1 = atB;
                    k1 = kb;
                }
                l1 = s1[at1 + (b & Mask)] * k1;
                r1 = channels == 1 ? l1 : s1[at1 + ((b + 1) & Mask)] * k1;
            }
            outp[2 * f] += (l0 + (l1 - l0) * t) * gain;
            outp[2 * f + 1] += (r0 + (r1 - r0) * t) * gain;
            gain += glide;
            pos += step;
            if (pos >= n)
            {
                if (!loop) return true;
                pos %= n;
            }
        }
        return false;
    }

    static bool MixFade(Span<float> outp, int frames, ref Fade f)
    {
        int n = f.clip.samples, ch = f.clip.channels;
        var data = f.data;
        var pcm = f.pcm;
        var song = f.song;
        for (int k = 0; k < frames && f.left > 0; k++, f.left--)
        {
            int i0 = (int)f.position;
            float g = f.gain * f.left / FadeFrames;
            int li = i0 * ch, ri = li + ch - 1;
            float l = data != null ? data[li] : pcm != null ? pcm[li] : song![li];
            float r = data != null ? data[ri] : pcm != null ? pcm[ri] : song![ri];
            outp[2 * k] += l * g;
            outp[2 * k + 1] += r * g;
            f.position += f.step;
            if (f.position >= n)
            {
                if (!f.loop) return true;
                f.position %= n;
            }
        }
        return f.left <= 0;
    }

    /// <summary>Lets a voice that is being cut off ring out for a few milliseconds (called under the gate).</summary>
    internal static void Release(AudioClip clip, double position, float gain, float pitch, bool loop)
    {
        if (!producesSound || gain <= 0f || fadeCount == MaxFades) return;
        var data = clip.GetData();
        var pcm = data == null ? clip.GetPcm16() : null;
        var song = data == null && pcm == null ? clip.GetStream() : null;
        if ((data == null && pcm == null && song == null) || clip.samples == 0) return;
        fades[fadeCount++] = new Fade
        {
            clip = clip, data = data, pcm = pcm, song = song, position = position, gain = gain, loop = loop, left = FadeFrames,
            step = Math.Max(0f, pitch) * clip.frequency / SampleRate,
        };
    }

    /// <summary>Fades out what <paramref name="s"/> sounds now, before it is stopped, paused or restarted.</summary>
    internal static void ReleaseVoices(AudioSource s)
    {
        if (s.paused) return;
        if (s.playing && s.clip != null) Release(s.clip, s.position, s.gain, s.pitch, s.loop);
        for (int i = 0; i < shotCount; i++)
            if (ReferenceEquals(shots[i].source, s)) Release(shots[i].clip, shots[i].position, s.gain * shots[i].scale, s.pitch, false);
    }

    static bool Skip(ref double pos, double by, int n, bool loop)
    {
        pos += by;
        if (pos < n) return false;
        if (!loop) return true;
        pos %= n;
        return false;
    }

    /// <summary>Linear below the knee, then a tanh bend that never passes full scale.</summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftKnee) return x;
        float over = (a - SoftKnee) / (1f - SoftKnee);
        float y = SoftKnee + (1f - SoftKnee) * MathF.Tanh(over);
        return x < 0 ? -y : y;
    }

    /// <summary>Moves the voices on by a frame of real time when nothing pulls the mix.</summary>
    internal static void FrameTick(float unscaledDelta)
    {
        if (hostDriven || unscaledDelta <= 0f) return;
        frameCarry += unscaledDelta * (double)SampleRate;
        int frames = (int)frameCarry;
        if (frames <= 0) return;
        frameCarry -= frames;
        var cap = capture;
        if (cap != null)
        {
            if (frameBuffer.Length < frames * Channels) frameBuffer = new float[frames * Channels * 2];
            var block = frameBuffer.AsSpan(0, frames * Channels);
            Render(block);
            cap.Write(block);
            return;
        }
        Advance(frames);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> output frames without sound.</summary>
    static void Advance(int frames)
    {
        lock (Gate)
        {
            Array.Clear(fades, 0, fadeCount);
            fadeCount = 0;
            for (int i = sources.Count - 1; i >= 0; i--)
            {
                var s = sources[i];
                if (s.playing && !s.paused)
                {
                    var c = s.clip!;
                    double step = Math.Max(0f, s.pitch) * c.frequency / SampleRate;
                    if (c.samples == 0 || Skip(ref s.position, step * frames, c.samples, s.loop))
                    {
                        s.playing = false;
                        s.position = 0;
                    }
                }
                if (!s.playing && s.oneShots == 0) Delist(i);
            }
            for (int i = shotCount - 1; i >= 0; i--)
            {
                ref var o = ref shots[i];
                if (o.source.paused) continue;
                double step = Math.Max(0f, o.source.pitch) * o.clip.frequency / SampleRate;
                if (o.clip.samples == 0 || Skip(ref o.position, step * frames, o.clip.samples, false)) RemoveShot(i);
            }
        }
    }

    /// <summary>Gets a clip's samples on their way before it is played (only when the mix is heard).</summary>
    internal static void Prepare(AudioClip clip)
    {
        clip.lastPlayedTick = Interlocked.Increment(ref playTick);
        // a live device must not wait for a render; a frame-clocked capture renders at once so a run records the same every time
        if (hostDriven) clip.LoadAudioData();
        else if (capture != null) clip.LoadAudioDataNow();
    }

    internal static void Enlist(AudioSource s)
    {
        if (s.inMixer) return;
        s.inMixer = true;
        sources.Add(s);
    }

    static void Delist(int i)
    {
        sources[i].inMixer = false;
        int last = sources.Count - 1;
        sources[i] = sources[last];
        sources.RemoveAt(last);
    }

    internal static void AddOneShot(AudioSource s, AudioClip clip, float scale)
    {
        if (shotCount == MaxOneShots)
        {
            // the oldest one-shot makes room; a burst of shots never grows the list
            RemoveShot(0);
        }
        shots[shotCount++] = new OneShot { source = s, clip = clip, position = 0, scale = Math.Max(0f, scale) };
        s.oneShots++;
        Enlist(s);
    }

    internal static void StopOneShots(AudioSource s)
    {
        for (int i = shotCount - 1; i >= 0; i--)
            if (ReferenceEquals(shots[i].source, s)) RemoveShot(i);
    }

    static void RemoveShot(int i)
    {
        shots[i].source.oneShots--;
        shotCount--;
        for (int k = i; k < shotCount; k++) shots[k] = shots[k + 1];
        shots[shotCount] = default;
    }

    /// <summary>True when some source is playing <paramref name="clip"/> (a clip in use is never unloaded).</summary>
    internal static bool IsInUse(AudioClip clip)
    {
        lock (Gate)
        {
            foreach (var s in sources) if (ReferenceEquals(s.clip, clip)) return true;
            for (int i = 0; i < shotCount; i++) if (ReferenceEquals(shots[i].clip, clip)) return true;
            return false;
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            foreach (var s in sources) { s.inMixer = false; s.playing = false; s.oneShots = 0; }
            sources.Clear();
            Array.Clear(shots);
            shotCount = 0;
            Array.Clear(fades);
            fadeCount = 0;
            frameCarry = 0;
            masterVolume = 1f;
        }
    }
}

/// <summary>Receives the mix block by block when the frame clock drives it (a WAV file in tests).</summary>
public interface IAudioCapture
{
    void Write(ReadOnlySpan<float> stereo);
}
