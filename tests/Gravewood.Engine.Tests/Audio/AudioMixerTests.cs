/*
 * Tests voice playback by pulling mixed audio out of AudioMixer and comparing samples with values
 * worked out by hand. In AudioMixerTests the constructor attaches an output, so time passes for
 * voices only when Pull or Render is called, and Dispose detaches it again. Constant clips reveal
 * gain, while Ramp clips reveal position. AudioFrameClockTests attaches no output and lets engine
 * frames move the voices instead. The mixer is static, so voices from all sources of a test meet
 * in one mix.
 */
using System;
using System.Numerics;
using System.Threading;
using Gravewood.Engine.Audio;

namespace Gravewood.Engine.Tests.Audio;

public class AudioMixerTests : EngineTest, IDisposable
{
    const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Made at the mixer's own rate, so at pitch 1 one output frame uses up one clip sample and
    /// frame counts can be compared directly.
    /// </summary>
    static AudioClip Constant(float value, int frames, string name = "dc") =>
        AudioClip.Create(name, Filled(frames, value), Rate, 1);

    static float[] Filled(int n, float v)
    {
        var a = new float[n];
        Array.Fill(a, v);
        return a;
    }

    // a clip whose sample i is i / frames: reading the mix tells where the voice stands
    static AudioClip Ramp(int frames)
    {
        var a = new float[frames];
        for (int i = 0; i < frames; i++) a[i] = (float)i / frames;
        return AudioClip.Create("ramp", a, Rate, 1);
    }

    static AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        // Playback then begins only when a test calls Play or PlayOneShot, which keeps the start
        // frame known.
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    const int FadeFrames = 220; // a cut-off voice rings down over 5 ms

    /// <summary>
    /// Call it after Pause or Stop and before expecting silence, since the cut-off voice still
    /// sounds for FadeFrames frames.
    /// </summary>
    static void Settle() => Pull(FadeFrames);

    /// <summary>
    /// Renders the next frames of the mix and moves the voices on by as many. The buffer is
    /// interleaved stereo: frame f has its left sample at 2f and its right at 2f + 1.
    /// </summary>
    static float[] Pull(int frames)
    {
        var buf = new float[frames * 2];
        AudioMixer.Render(buf);
        return buf;
    }

    public AudioMixerTests() => AudioMixer.AttachOutput(); // the test pulls the mix itself, frames do not move voices

    public new void Dispose()
    {
        // The attached output is static state; left in place, it would stop the frame clock from
        // moving voices in later tests.
        AudioMixer.DetachOutput();
        base.Dispose();
    }

    /// <summary>
    /// Indices 20 and 21 are the left and right samples of frame 10. A new voice starts at its set
    /// volume without a glide, so 0.5 x 0.4 is already 0.2 there.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.4f, false, 0.2f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    [InlineData(3f, false, 0.5f)] // volume is clamped to 1
    public void Output_is_clip_times_volume_on_both_channels(float volume, bool mute, float expected)
    {
        var s = NewSource(Constant(0.5f, 1000));
        s.volume = volume;
        s.mute = mute;
        s.Play();
        var outp = Pull(100);
        Assert.Equal(expected, outp[20], 4);
        Assert.Equal(expected, outp[21], 4);
    }

    [Fact]
    public void A_volume_change_glides_across_the_next_block_then_holds()
    {
        var s = NewSource(Constant(0.5f, 10000));
        s.Play();
        // Plays one block at full volume first, so the voice has an earlier gain to glide from.
        Pull(100);
        s.volume = 0.5f;
        var glide = Pull(100);
        Assert.Equal(0.5f, glide[0], 2);
        // Halfway through the 100-frame block the gain is midway between 1 and 0.5, so 0.5 x 0.75
        // = 0.375. The next block holds 0.5 x 0.5 = 0.25.
        Assert.Equal(0.375f, glide[2 * 50], 2);
        Assert.Equal(0.25f, Pull(10)[0], 4);
    }

    [Fact]
    public void Sources_sum_and_loud_sums_bend_softly_below_full_scale()
    {
        for (int i = 0; i < 2; i++) NewSource(Constant(0.3f, 1000)).Play();
        Assert.Equal(0.6f, Pull(10)[4], 4);
        // With the first two still playing, eight voices add up to 2.4. The mix must stay within
        // full scale, while the 0.6 above passes through unchanged.
        for (int i = 0; i < 6; i++) NewSource(Constant(0.3f, 1000)).Play();
        float loud = Pull(10)[4];
        Assert.InRange(loud, 0.9f, 1f);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_falls_silent()
    {
        var s = NewSource(Constant(0.5f, 100));
        s.Play();
        var outp = Pull(150);
        Assert.Equal(0.5f, outp[2 * 98], 4);
        // A natural end gets no 220-frame ring-down: 20 frames past the clip's end the output is
        // exactly 0. The position is back at 0 and the voice has left the mixer.
        Assert.Equal(0f, outp[2 * 120]);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Equal(0, AudioMixer.voiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_and_goes_on()
    {
        var s = NewSource(Ramp(100), loop: true);
        s.Play();
        var outp = Pull(250);
        Assert.True(s.isPlaying);
        // 250 frames are two and a half rounds, and the position is counted within the current
        // round.
        Assert.Equal(50, s.timeSamples);
        Assert.Equal(0.2f, outp[2 * 220], 3); // frame 220 reads sample 20 of the third round
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_or_play_resume_there()
    {
        var s = NewSource(Ramp(1000));
        s.Play();
        Pull(300);
        s.Pause();
        Assert.False(s.isPlaying);
        // The fade's 220 frames and the 200 silent ones must not count towards the position, which
        // stays at 300.
        Settle();
        var silent = Pull(200);
        Assert.All(silent, v => Assert.Equal(0f, v));
        Assert.Equal(300, s.timeSamples);
        s.UnPause();
        Assert.Equal(0.3f, Pull(1)[0], 3);
        s.Pause();
        Settle();
        s.Play(); // the level music's "play paused" resumes, it does not restart
        // The single frame pulled after UnPause moved the position from 300 to 301, so resuming
        // reads 301 / 1000.
        Assert.Equal(0.301f, Pull(1)[0], 3);
    }

    [Fact]
    public void Stop_restarts_from_the_beginning_and_play_while_playing_restarts_too()
    {
        var s = NewSource(Ramp(1000));
        s.Play();
        Pull(400);
        s.Stop();
        // The position resets at the call itself, before the mixer has rendered again; the same
        // holds for the second Play below.
        Assert.Equal(0f, s.time);
        Settle();
        Assert.All(Pull(10), v => Assert.Equal(0f, v));
        s.Play();
        Assert.Equal(0f, Pull(1)[0], 4);
        Pull(200);
        s.Play();
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_voice_cut_off_mid_wave_ramps_down_instead_of_clicking()
    {
        var s = NewSource(Constant(0.5f, 10000));
        s.Play();
        Pull(100);
        s.Stop();
        var tail = Pull(FadeFrames + 10);
        Assert.InRange(tail[0], 0.49f, 0.5f);
        // Compares left samples of neighbouring frames: the level may only fall, by less than 0.01
        // a frame. An even fade from 0.5 over 220 frames drops about 0.0023 each time.
        for (int i = 1; i < FadeFrames; i++) Assert.True(tail[2 * i] <= tail[2 * i - 2] && tail[2 * i - 2] - tail[2 * i] < 0.01f);
        Assert.Equal(0f, tail[2 * FadeFrames]);
    }

    [Fact]
    public void Pitch_changes_speed_and_time_reads_in_seconds()
    {
        var s = NewSource(Constant(0.5f, Rate));
        s.pitch = 2f;
        s.Play();
        Pull(Rate / 4);
        // At pitch 2 a quarter second of output uses half a second of clip, and time counts clip
        // seconds. The next quarter second, plus ten frames of margin, passes the end.
        Assert.Equal(0.5f, s.time, 3);
        Pull(Rate / 4 + 10);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_with_their_scale_and_stop_with_the_source()
    {
        var s = NewSource(Constant(0.25f, 1000));
        s.volume = 0.8f;
        s.PlayOneShot(Constant(0.5f, 100, "shot"), 0.5f);
        Assert.True(s.isPlaying);
        // A one-shot needs no Play and scales by both volumes: 0.5 x 0.8 x 0.5 = 0.2. It lasts 100
        // frames, so it still sounds when the clip joins in after ten.
        Assert.Equal(0.2f, Pull(10)[0], 4);
        s.Play();
        Assert.Equal(0.4f, Pull(10)[0], 4); // 0.25 x 0.8 + 0.5 x 0.8 x 0.5
        s.Stop();
        Assert.False(s.isPlaying);
        Settle();
        Assert.Equal(0f, Pull(10)[0]);
    }

    [Fact]
    public void A_source_stops_when_its_object_is_switched_off_or_removed()
    {
        var a = NewSource(Constant(0.5f, 10000));
        var b = NewSource(Constant(0.5f, 10000));
        a.Play();
        b.Play();
        a.gameObject.SetActive(false);
        GameObject.Destroy(b.gameObject);
        // Runs one engine frame so that the switch-off and the removal have taken effect before
        // the checks.
        Frames(1);
        Assert.False(a.isPlaying);
        Assert.False(b.isPlaying);
        Settle();
        Assert.Equal(0f, Pull(10)[0]);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_object_is_activated()
    {
        var go = new GameObject("coin sound");
        // Switched off before the source is added, so the clip can be assigned before activation
        // starts it. playOnAwake is left at its default here.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Constant(0.5f, 100);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        // Runs the 100-frame clip to its end, so the second activation has to start it anew.
        Pull(200);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_copy_of_a_template_plays_its_clip_when_activated_and_its_sound_is_its_own()
    {
        var template = GameObject.CreateTemplate("GunSound");
        var t = template.AddComponent<AudioSource>();
        t.clip = Constant(0.5f, 1000);
        t.volume = 0.5f;
        var a = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        var b = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        Assert.False(t.isPlaying);
        Assert.True(a.isPlaying && b.isPlaying);
        // Each copy gives 0.5 x 0.5 = 0.25 and the inactive template adds nothing. After a stops,
        // only b's 0.25 is left.
        Assert.Equal(0.5f, Pull(10)[0], 4);
        a.Stop();
        Assert.True(b.isPlaying);
        Settle();
        Assert.Equal(0.25f, Pull(10)[0], 4);
    }

    [Fact]
    public void Render_allocates_nothing_once_warm()
    {
        for (int i = 0; i < 8; i++) NewSource(Constant(0.1f, Rate), loop: true).Play();
        var buf = new float[2048];
        // The warm-up call lets first-use allocations happen before counting starts.
        AudioMixer.Render(buf);
        // a collection another thread brings on can move this thread's count, so a stretch with one is taken again
        long allocated = 0;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) AudioMixer.Render(buf);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) break;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_mixer_thread_and_the_game_thread_can_work_at_once()
    {
        var clip = Constant(0.1f, 500);
        var sources = new AudioSource[8];
        for (int i = 0; i < sources.Length; i++) sources[i] = NewSource(clip);
        Exception? failure = null;
        using var stop = new CancellationTokenSource();
        // An exception escaping a thread would end the test process, so it is kept in failure and
        // checked after Join.
        var t = new Thread(() =>
        {
            var buf = new float[512];
            try { while (!stop.IsCancellationRequested) AudioMixer.Render(buf); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        for (int i = 0; i < 20000; i++)
        {
            // 8 sources and 5 operations share no factor, so within 40 steps each source receives
            // each operation.
            var s = sources[i % sources.Length];
            switch (i % 5)
            {
                case 0: s.Play(); break;
                case 1: s.PlayOneShot(clip, 0.5f); break;
                case 2: s.Pause(); break;
                case 3: s.UnPause(); break;
                default: s.Stop(); break;
            }
        }
        stop.Cancel();
        t.Join();
        Assert.Null(failure);
    }
}

/// <summary>
/// No output is attached here, so each engine frame moves voices by real frame time, 1/64 s,
/// whatever the time scale.
/// </summary>
public class AudioFrameClockTests : EngineTest
{
    [Fact]
    public void Without_an_output_the_frame_clock_moves_voices_and_keeps_going_at_time_scale_0()
    {
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.clip = AudioClip.Create("two seconds", new float[2 * AudioMixer.SampleRate], AudioMixer.SampleRate, 1);
        s.Play();
        Frames(64);
        Assert.Equal(1f, s.time, 2);
        Engine.Time.timeScale = 0f;
        Frames(32);
        // Half a second more has passed although game time stands still. The last 40 frames add
        // 0.625 s and carry the voice past the clip's two seconds.
        Assert.Equal(1.5f, s.time, 2);
        Frames(40);
        Assert.False(s.isPlaying);
    }
}
