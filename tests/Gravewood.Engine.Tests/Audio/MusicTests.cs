/*
 * Covers the path from a MIDI file to sounding music: MidiSong.Read turns a file into timed notes,
 * MusicRenderer makes samples of them, and MusicLibrary hands out clips that are rendered only
 * when needed. Small files are written to a temporary folder per test, while the piece tests read
 * the game's own music folder. Several tests change static state, such as the content root, the
 * render budget, the mixer's output or its capture, and must put it back, or later tests would run
 * under different conditions.
 */
using System;
using System.IO;
using System.Threading;
using Gravewood.Engine.Audio;
using NAudio.Midi;

namespace Gravewood.Engine.Tests.Audio;

public class MusicTests : EngineTest, IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so tests do not meet each other's files.
    /// </summary>
    readonly string tmp = Path.Combine(Path.GetTempPath(), "gw-music-" + Guid.NewGuid().ToString("N"));

    public MusicTests()
    {
        Directory.CreateDirectory(tmp);
        // Some tests check that the log is empty or holds a given line, so lines from earlier
        // tests must go first.
        Log.ClearRecent();
    }

    public new void Dispose()
    {
        // Covers a test that failed while recording; the mixer would otherwise keep a writer that
        // is already closed.
        AudioMixer.capture = null;
        try { Directory.Delete(tmp, true); } catch (IOException) { }
        base.Dispose();
    }

    // 3/4 at 120 bpm, slowing to 60 bpm at bar 2: a bass note, a drum hit, a late lead note
    string TinyFile(bool withLoopMarker)
    {
        const int tpq = 96;
        var events = new MidiEventCollection(1, tpq);
        events.AddTrack();
        // Tempo is in microseconds per quarter, so a quarter lasts 0.5 s up to tick 288 and 1 s
        // after it. Tick 288 is three quarters of 96 ticks, exactly one bar of 3/4.
        events[0].Add(new TempoEvent(500000, 0));
        events[0].Add(new TimeSignatureEvent(0, 3, 2, 24, 8));
        events[0].Add(new TempoEvent(1000000, 288));
        // Tick 864 is 576 ticks, six quarters, after the tempo change, which gives 1.5 + 6 = 7.5
        // s.
        if (withLoopMarker) events[0].Add(new TextEvent("loop", MetaEventType.Marker, 864));
        events.AddTrack();
        var t = events[1];
        t.Add(new PatchChangeEvent(0, 2, 33));
        // Takes length before velocity, the reverse of the NoteOnEvent constructor. The note-off
        // is a separate event and has to be added as well.
        void Note(long at, int ch, int key, int len, int vel) { var on = new NoteOnEvent(at, ch, key, vel, len); t.Add(on); t.Add(on.OffEvent); }
        Note(0, 2, 36, 96, 127);
        Note(96, 10, 38, 48, 100);
        Note(200, 1, 72, 100, 64);
        foreach (var tr in events) tr.Add(new MetaEvent(MetaEventType.EndTrack, 0, 900));
        events.PrepareForExport();
        string path = Path.Combine(tmp, withLoopMarker ? "marked.mid" : "tiny.mid");
        MidiFile.Export(path, events);
        return path;
    }

    [Fact]
    public void A_tiny_file_reads_as_notes_in_seconds_through_the_tempo_map()
    {
        var song = MidiSong.Read(TinyFile(withLoopMarker: false));
        Assert.Equal(3, song.notes.Count);
        var bass = song.notes[0];
        // The file's channel 2 is read as 1, since NAudio counts channels from 1 and the song from
        // 0. Velocity 127 becomes 1.
        Assert.Equal((0.0, 0.5, 1, 33, 36), (bass.start, bass.end, bass.channel, bass.program, bass.key));
        Assert.Equal(1f, bass.velocity);
        var drum = song.notes[1];
        Assert.Equal((0.5, 0.75, MidiSong.DrumChannel), (drum.start, drum.end, drum.channel));
        var lead = song.notes[2];
        Assert.Equal(200 / 96.0 * 0.5, lead.start, 6);
        // The note spans ticks 200 to 300: the first 288 ticks take 1.5 s, and the last 12 run at
        // one second a quarter.
        Assert.Equal(1.5 + 12 / 96.0, lead.end, 6); // crosses the tempo change at tick 288
        Assert.Equal(Instrument.bass, Instruments.ForProgram(bass.channel, bass.program));
        Assert.Equal(Instrument.drums, Instruments.ForProgram(drum.channel, drum.program));
        // no marker: the loop ends on the bar line after the last note (two bars of 3/4)
        Assert.Equal(1.5 + 3.0, song.loopSeconds, 6);
        Assert.Equal(1.5, song.secondsPerBar, 6);
    }

    [Fact]
    public void The_loop_marker_sets_the_loop_length()
    {
        Assert.Equal(1.5 + 6.0, MidiSong.Read(TinyFile(withLoopMarker: true)).loopSeconds, 6);
    }

    [Fact]
    public void A_file_that_is_not_midi_is_reported_with_its_name()
    {
        string path = Path.Combine(tmp, "broken.mid");
        // The header announces six bytes of content but the file ends after two.
        File.WriteAllBytes(path, new byte[] { (byte)'M', (byte)'T', (byte)'h', (byte)'d', 0, 0, 0, 6, 0, 1 });
        var e = Assert.Throws<InvalidDataException>(() => MidiSong.Read(path));
        Assert.StartsWith(path, e.Message);
    }

    // one track of tempo, note on, note off after 100 ticks, end; ticks per quarter and the tempo as given
    static byte[] Hostile(int ticksPerQuarter, int usPerQuarter, byte[]? extraEvent = null)
    {
        var track = new System.Collections.Generic.List<byte> { 0, 0xFF, 0x51, 3, (byte)(usPerQuarter >> 16), (byte)(usPerQuarter >> 8), (byte)usPerQuarter };
        // The extra event must bring its own delta time, and it sits between the tempo and the
        // note-on.
        if (extraEvent != null) track.AddRange(extraEvent);
        track.AddRange(new byte[] { 0, 0x90, 60, 64, 100, 0x80, 60, 64, 0, 0xFF, 0x2F, 0 });
        var file = new System.Collections.Generic.List<byte> { (byte)'M', (byte)'T', (byte)'h', (byte)'d', 0, 0, 0, 6, 0, 0, 0, 1, (byte)(ticksPerQuarter >> 8), (byte)ticksPerQuarter };
        // Only the low two bytes of the track length are filled in, so a track must stay below
        // 65536 bytes.
        file.AddRange(new byte[] { (byte)'M', (byte)'T', (byte)'r', (byte)'k', 0, 0, (byte)(track.Count >> 8), (byte)track.Count });
        file.AddRange(track);
        return file.ToArray();
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and text the error must contain. At 0xFFFFFF a
    /// quarter lasts about 16.78 s, so 100 ticks at one tick a quarter come to 1678 s. The text
    /// event's length bytes 8F FF FF 7F carry seven bits each and give 33554431. In the last row
    /// the meta event ends running status, so the data byte 3C has no status to belong to.
    /// </summary>
    public static TheoryData<string, byte[], string> HostileFiles => new()
    {
        { "slowest tempo at one tick a quarter", Hostile(1, 0xFFFFFF), "the loop lasts 1678 s, longer than the longest piece (240 s)" },
        { "slowest tempo at four ticks a quarter", Hostile(4, 0xFFFFFF), "longer than the longest piece" },
        { "a text event claiming 33 MB", Hostile(480, 500000, new byte[] { 0, 0xFF, 0x01, 0x8F, 0xFF, 0xFF, 0x7F }), "an event of 33554431 bytes past its track's end" },
        { "a chunk claiming 4 GB", new byte[] { (byte)'M', (byte)'T', (byte)'h', (byte)'d', 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 1, 0, 1 }, "a chunk of 4294967295 bytes in a file of 14 at byte 0" },
        { "running status after a meta event", Hostile(480, 500000, new byte[] { 0, 0xFF, 0x01, 0, 0, 0x3C, 0x40 }), "data without a status" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_refused_with_its_name_and_the_game_plays_silence(string what, byte[] bytes, string reason)
    {
        Directory.CreateDirectory(Path.Combine(tmp, "music"));
        string path = Path.Combine(tmp, "music", "hostile.mid");
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<InvalidDataException>(() => MidiSong.Read(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(reason, e.Message);

        string root = Content.Root;
        try
        {
            // Points the library at the temporary folder, and clears its cache so that the clip is
            // made from the file just written.
            Content.Root = tmp;
            MusicLibrary.ClearCache();
            var clip = MusicLibrary.Get("hostile");
            // The refused piece still yields a clip that is ready at once and holds only zeros, so
            // callers need no special case. The reason goes to the log instead.
            Assert.True(clip.isReady, what);
            Assert.All(clip.GetData()!, v => Assert.Equal(0f, v));
            Assert.Contains(Log.Recent, l => l.StartsWith(path + ": ", StringComparison.Ordinal));
        }
        finally
        {
            // The root is restored first and the cache emptied again, so no clip from the
            // temporary folder is left for other tests.
            Content.Root = root;
            MusicLibrary.ClearCache();
        }
    }

    [Fact]
    public void Every_piece_lasts_at_least_45_seconds_and_loops_on_a_bar_line()
    {
        var pieces = Directory.GetFiles(Content.Folder("music"), "*.mid");
        Assert.NotEmpty(pieces);
        foreach (var name in Array.ConvertAll(pieces, f => Path.GetFileNameWithoutExtension(f)!))
        {
            var song = MidiSong.Read(Path.Combine(Content.Folder("music"), name + ".mid"));
            Assert.True(song.loopSeconds >= 45.0, $"{name}: {song.loopSeconds:0.0} s");
            double bars = song.loopSeconds / song.secondsPerBar;
            // A whole number of bars keeps the beat steady across the loop; the tolerance allows
            // for rounding in the division.
            Assert.True(Math.Abs(bars - Math.Round(bars)) < 1e-6, $"{name}: loop ends inside a bar ({bars})");
            // One flag for each Instrument value, used as an index, so this length must grow with
            // the enum.
            var kinds = new bool[5];
            foreach (var n in song.notes) kinds[(int)Instruments.ForProgram(n.channel, n.program)] = true;
            Assert.All(kinds, k => Assert.True(k, $"{name} lacks a part of the band"));
            var clip = MusicLibrary.Get(name);
            Assert.Equal(song.loopSeconds, clip.length, 3);
        }
        // Relies on the log cleared in the constructor: reading the pieces and making their clips
        // must report nothing.
        Assert.Empty(Log.Recent);
    }

    [Fact]
    public void A_rendered_piece_is_audible_and_its_seam_does_not_click()
    {
        var pcm = MusicRenderer.Render(MidiSong.Read(Path.Combine(Content.Folder("music"), "castle_2.mid"))).ToFloats();
        float rms = SoundTests.Rms(pcm);
        Assert.InRange(rms, 0.08f, 0.2f);
        // the jump from the last frame to the first is no bigger than the piece's ordinary steps
        var steps = new float[pcm.Length / 2 - 1];
        // Measures frame-to-frame steps in the left channel only. The 99th percentile serves as
        // the limit for the seam in both channels, so a few sharp attacks do not loosen it.
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(pcm[2 * i + 2] - pcm[2 * i]);
        Array.Sort(steps);
        float typicalLoud = steps[(int)(steps.Length * 0.99)];
        int last = pcm.Length - 2;
        Assert.True(MathF.Abs(pcm[0] - pcm[last]) <= typicalLoud, $"seam step {MathF.Abs(pcm[0] - pcm[last])} vs {typicalLoud}");
        Assert.True(MathF.Abs(pcm[1] - pcm[last + 1]) <= typicalLoud);
    }

    [Fact]
    public void With_a_live_output_a_source_waits_for_its_clip_to_render_and_then_plays()
    {
        using var release = new ManualResetEventSlim();
        var clip = AudioClip.CreateDeferred("slow", AudioMixer.SampleRate, AudioMixer.SampleRate, 2, () =>
        {
            // Holds the rendering back until the test lets it go, which makes the waiting state
            // certain rather than a matter of timing. It has to run on another thread, or Play or
            // Render would block here.
            release.Wait();
            var a = new float[2 * AudioMixer.SampleRate];
            Array.Fill(a, 0.25f);
            return a;
        });
        AudioMixer.AttachOutput();
        try
        {
            var s = new GameObject("music").AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.Play();
            var block = new float[2048];
            AudioMixer.Render(block);
            Assert.Equal(0f, block[0]);
            // While the clip is not ready the voice gives silence and its position stays at 0, so
            // no music is skipped.
            Assert.Equal(0f, s.time);
            release.Set();
            Assert.True(SpinWait.SpinUntil(() => clip.isReady, 5000));
            AudioMixer.Render(block);
            Assert.Equal(0.25f, block[0], 4);
            // The 2048 floats are 1024 stereo frames, counted from the clip's start.
            Assert.Equal(1024, s.timeSamples);
        }
        finally
        {
            AudioMixer.DetachOutput();
        }
    }

    [Fact]
    public void A_capture_renders_music_before_it_starts_so_a_run_records_the_same_every_time()
    {
        float[] Record(string file)
        {
            // Forces the piece to be rendered again for each recording, so the comparison covers
            // the rendering as well as the mixing.
            MusicLibrary.ClearCache();
            string path = Path.Combine(tmp, file);
            using (var wav = new WavWriter(path))
            {
                // Set before Play, because without a capture or an output the piece would stay
                // unrendered.
                AudioMixer.capture = wav;
                var s = new GameObject("music").AddComponent<AudioSource>();
                s.clip = MusicLibrary.Get("menu_2");
                s.Play();
                Frames(16);
                // Detached while the writer is still open, so the mixer cannot write to a closed
                // one. The source is then removed at once so that it does not sound in the next
                // recording.
                AudioMixer.capture = null;
                GameObject.DestroyImmediate(s.gameObject);
            }
            var bytes = File.ReadAllBytes(path);
            // Skips the 44-byte WAV header and reads 16-bit samples, left in integer units.
            var x = new float[(bytes.Length - 44) / 2];
            for (int i = 0; i < x.Length; i++) x[i] = BitConverter.ToInt16(bytes, 44 + 2 * i);
            return x;
        }
        var first = Record("a.wav");
        Assert.True(SoundTests.Rms(first) > 100f); // 16-bit units: the music was there from the first frame
        Assert.Equal(first, Record("b.wav"));
    }

    [Fact]
    public void Only_a_few_pieces_stay_rendered_and_a_playing_one_is_never_dropped()
    {
        int keep = MusicLibrary.maxRendered;
        // A budget of one makes the second rendered piece exceed it.
        MusicLibrary.maxRendered = 1;
        try
        {
            var a = MusicLibrary.Get("castle_2");
            var b = MusicLibrary.Get("forest_4");
            var c = MusicLibrary.Get("castle_5");
            a.LoadAudioDataNow();
            var s = new GameObject("music").AddComponent<AudioSource>();
            s.clip = a;
            s.Play();
            b.LoadAudioDataNow();
            Assert.True(a.isReady && b.isReady); // a plays, so it stays though over the budget
            s.Stop();
            c.LoadAudioDataNow();
            Assert.True(c.isReady);
            // With a stopped, loading c must drop at least one of the older two; which one is left
            // open.
            Assert.False(a.isReady && b.isReady);
        }
        finally
        {
            MusicLibrary.maxRendered = keep;
            MusicLibrary.ClearCache();
        }
    }

    [Fact]
    public void Headless_without_sound_the_music_is_never_rendered_but_keeps_time()
    {
        var clip = MusicLibrary.Get("forest_3");
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.clip = clip;
        s.Play();
        Frames(64);
        // With neither output nor capture nothing asks for samples. The frame clock still moves
        // the position, 64 frames making one second, so timing that depends on the music works
        // without the cost of rendering.
        Assert.False(clip.isReady);
        Assert.Equal(1f, s.time, 2);
    }
}
