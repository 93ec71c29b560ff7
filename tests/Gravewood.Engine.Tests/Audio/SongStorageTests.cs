using System;
using System.IO;
using System.Threading;
using Gravewood.Engine.Audio;
using NAudio.Midi;

namespace Gravewood.Engine.Tests.Audio;

/// <summary>Songs are rendered through a moving window and kept as 16-bit blocks: they must sound as one summed whole in floats would.</summary>
public class SongStorageTests : EngineTest, IDisposable
{
    const int Rate = AudioMixer.SampleRate;
    readonly string tmp = Path.Combine(Path.GetTempPath(), "gw-songs-" + Guid.NewGuid().ToString("N"));

    public SongStorageTests() => Directory.CreateDirectory(tmp);

    public new void Dispose()
    {
        try { Directory.Delete(tmp, true); } catch (IOException) { }
        base.Dispose();
    }

    // the whole song summed in one float buffer, folded, faded at the seam and brought to the target loudness
    static float[] SummedWhole(MidiSong song)
    {
        int loop = MusicRenderer.LoopFrames(song), tail = (int)(Instruments.MaxTail * Rate);
        var buf = new float[(loop + tail) * 2];
        uint seed = (uint)NameHash.Of(song.name) | 1u;
        foreach (var n in song.notes)
        {
            if (n.start * Rate >= loop) continue;
            var inst = Instruments.ForProgram(n.channel, n.program);
            Instruments.Play(buf, (int)(n.start * Rate), n, inst, MusicRenderer.PanOf(n.channel, inst), ref seed);
        }
        var outp = new float[loop * 2];
        Array.Copy(buf, outp, outp.Length);
        for (int i = 0; i < tail * 2 && i < outp.Length; i++) outp[i] += buf[loop * 2 + i];
        int fade = Math.Min(loop / 4, (int)(0.004f * Rate));
        for (int i = 0; i < fade; i++)
        {
            float w = (float)(i + 1) / (fade + 1);
            int k = (loop - fade + i) * 2;
            outp[k] = outp[k] * (1f - w) + outp[0] * w;
            outp[k + 1] = outp[k + 1] * (1f - w) + outp[1] * w;
        }
        double sum = 0; float peak = 0f;
        foreach (var v in outp) { sum += v * v; peak = MathF.Max(peak, MathF.Abs(v)); }
        float rms = (float)Math.Sqrt(sum / outp.Length);
        float gain = MathF.Min(0.14f / rms, 0.9f / peak);
        for (int i = 0; i < outp.Length; i++) outp[i] *= gain;
        return outp;
    }

    // one track at 120 bpm: (start, length) in quarters, channel, programme, key
    string Song(string name, params (double at, double len, int ch, int program, int key)[] notes)
    {
        const int tpq = 96;
        var events = new MidiEventCollection(1, tpq);
        events.AddTrack();
        events[0].Add(new TempoEvent(500000, 0));
        events.AddTrack();
        long end = 0;
        foreach (var (at, len, ch, program, key) in notes)
        {
            long t = (long)(at * tpq), l = (long)(len * tpq);
            events[1].Add(new PatchChangeEvent(t, ch, program));
            var on = new NoteOnEvent(t, ch, key, 100, (int)l);
            events[1].Add(on);
            events[1].Add(on.OffEvent);
            end = Math.Max(end, t + l);
        }
        foreach (var tr in events) tr.Add(new MetaEvent(MetaEventType.EndTrack, 0, end));
        events.PrepareForExport();
        string path = Path.Combine(tmp, name + ".mid");
        MidiFile.Export(path, events);
        return path;
    }

    public static TheoryData<string> Pieces => new() { "castle_2", "held pad", "short loop" };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_song_rendered_through_the_window_is_the_summed_whole_within_16_bits(string piece)
    {
        string path = piece switch
        {
            // a pad held across the whole loop outlasts the window the other notes need, and rings into the fold
            "held pad" => Song("pad", (0, 2, 2, 33, 36), (1, 90, 3, 89, 60), (2, 1, 9, 0, 49), (40, 1, 1, 81, 72), (93, 3, 9, 0, 57)),
            // under two seconds: the ring-out folds over the whole loop and the seam fade sits in the first block
            "short loop" => Song("short", (0, 1, 2, 33, 36), (1, 2, 3, 89, 64), (3, 1, 9, 0, 38)),
            _ => Path.Combine(Content.Folder("music"), piece + ".mid"),
        };
        var song = MidiSong.Read(path);
        var whole = SummedWhole(song);
        var kept = MusicRenderer.Render(song).ToFloats();
        Assert.Equal(whole.Length, kept.Length);
        float worst = 0f;
        for (int i = 0; i < whole.Length; i++) worst = MathF.Max(worst, MathF.Abs(whole[i] - kept[i]));
        // half a step of 16 bits at the loudest block (the peak is held to 0.9)
        Assert.True(worst <= 0.9f / 65534f * 1.01f, $"{piece}: off by {worst} ({20 * Math.Log10(worst):0.0} dBFS)");
    }

    [Fact]
    public void A_quiet_block_keeps_its_detail_and_silence_stays_silent()
    {
        var pcm = new Pcm16(Pcm16.BlockSamples * 2 + 6);
        var quiet = new float[Pcm16.BlockSamples];
        for (int i = 0; i < quiet.Length; i++) quiet[i] = 0.001f * MathF.Sin(i * 0.01f);
        pcm.SetBlock(0, quiet);
        pcm.SetBlock(1, new float[Pcm16.BlockSamples]);
        pcm.SetBlock(2, new float[] { 0.5f, -0.5f, 0.25f, 0f, -1f, 1f });
        for (int i = 0; i < quiet.Length; i++) Assert.Equal(quiet[i], pcm[i], 1e-7f); // -60 dB, yet 16 bits of it
        Assert.Equal(0f, pcm[Pcm16.BlockSamples + 5]);
        pcm.Scale(0.5f);
        var loud = pcm.ToFloats()[(Pcm16.BlockSamples * 2)..];
        Assert.All(new[] { 0.25f, -0.25f, 0.125f, 0f, -0.5f, 0.5f }, (v, i) => Assert.Equal(v, loud[i], 0.5f / 32767f));
        Assert.Throws<ArgumentException>(() => pcm.SetBlock(2, new float[4]));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(2, 0.73f)]
    public void The_mixer_plays_16_bit_blocks_as_it_plays_the_same_floats(int channels, float pitch)
    {
        // a ramp that crosses a block boundary, so interpolation reads two scales
        int samples = Pcm16.BlockSamples + 1000 * channels;
        var floats = new float[samples];
        for (int i = 0; i < samples; i++) floats[i] = (i < Pcm16.BlockSamples ? 0.01f : 0.5f) * MathF.Sin(i * 0.003f);
        var pcm = new Pcm16(samples);
        pcm.SetBlock(0, floats.AsSpan(0, Pcm16.BlockSamples));
        pcm.SetBlock(1, floats.AsSpan(Pcm16.BlockSamples));
        var stored = pcm.ToFloats();
        var asBlocks = AudioClip.CreateDeferred("blocks", samples / channels, Rate, channels, () => pcm);
        asBlocks.LoadAudioDataNow();
        Assert.Null(asBlocks.GetData());
        var mixes = new float[2][];
        AudioMixer.AttachOutput();
        try
        {
            int k = 0;
            foreach (var clip in new[] { asBlocks, AudioClip.Create("floats", stored, Rate, channels) })
            {
                var s = new GameObject("speaker").AddComponent<AudioSource>();
                s.clip = clip;
                s.loop = true;
                s.pitch = pitch;
                s.volume = 0.8f;
                s.Play();
                mixes[k] = new float[samples / channels * 4]; // round the loop and on
                AudioMixer.Render(mixes[k++]);
                s.Stop();
                AudioMixer.Render(new float[1024]); // the stopped voice rings down before the next
            }
        }
        finally { AudioMixer.DetachOutput(); }
        Assert.Equal(mixes[1], mixes[0]);
        Assert.NotEqual(0f, mixes[0][2 * (samples / channels) + 100]);
    }

    static MidiSong Castle2() => MidiSong.Read(Path.Combine(Content.Folder("music"), "castle_2.mid"));

    [Fact]
    public void A_streamed_song_is_the_whole_render_to_the_bit_loop_after_loop()
    {
        var song = Castle2();
        var whole = MusicRenderer.Render(song).ToFloats();
        var stream = MusicRenderer.Stream(song);
        Assert.True(stream.streams);
        Assert.True(stream.bytes < whole.Length * 2L / 3, $"{stream.bytes} bytes streaming against {whole.Length * 2} whole");
        Assert.Equal(whole, stream.ToFloats());
        Assert.Equal(whole, stream.ToFloats()); // the second time round renders the middle again from the start
        // a loop shorter than a few rings is kept whole
        Assert.False(MusicRenderer.Stream(MidiSong.Read(Song("short", (0, 1, 2, 33, 36), (3, 1, 9, 0, 38)))).streams);
    }

    // a second of the mix from `from` seconds into the clip, then two more after a restart
    static float[] Mixed(AudioClip clip, float from, bool live)
    {
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.Play();
        var outp = new float[Rate * 2 * 6];
        var block = new float[2940]; // 1470 frames: whole blocks to six seconds
        for (int at = 0; at < outp.Length; at += block.Length)
        {
            if (at == 0) s.time = from;
            if (at == Rate * 2 * 3) s.Play();
            // a live output's worker keeps the ring ahead: the test waits for it so the mix is the same every time
            if (live && at > 0 && clip.GetStream() is { streams: true } st)
                Assert.True(SpinWait.SpinUntil(() => st.ahead >= SongStream.RingBlocks / 2, 5000), $"at {at}: {st.ahead} ahead");
            AudioMixer.Render(block);
            block.CopyTo(outp.AsSpan(at));
        }
        GameObject.DestroyImmediate(s.gameObject);
        AudioMixer.Render(new float[1024]);
        return outp;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mixer_plays_a_streamed_song_as_the_whole_one_across_the_seam_and_a_restart(bool live)
    {
        var song = Castle2();
        int frames = MusicRenderer.LoopFrames(song);
        var whole = AudioClip.CreateDeferred("whole", frames, Rate, 2, () => MusicRenderer.Render(song));
        var streamed = AudioClip.CreateStreamed("streamed", frames, Rate, 2, () => MusicRenderer.Stream(song));
        whole.LoadAudioDataNow();
        streamed.LoadAudioDataNow();
        if (live) AudioMixer.AttachOutput();
        try
        {
            // from a second before the seam: the ring-out folded onto the start, then the middle of the next loop
            // (live, from the start: after a jump a live output plays silence until the worker has caught up)
            float from = live ? 0f : whole.length - 1f;
            var expected = Mixed(whole, from, live);
            Assert.Equal(expected, Mixed(streamed, from, live));
            Assert.True(SoundTests.Rms(expected) > 0.01f, $"rms {SoundTests.Rms(expected)}");
        }
        finally
        {
            if (live) AudioMixer.DetachOutput();
        }
    }
}
