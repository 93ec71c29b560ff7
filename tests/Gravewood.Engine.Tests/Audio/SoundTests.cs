/*
 * Checks that sound presets become audible, repeatable clips and that the mixer plays them at the
 * volume asked for. Presets are fetched through the shared `SoundLibrary` or parsed from inline
 * JSON. The volume tests then play a clip over simulated frames into a WAV file, read it back and
 * compare loudness by RMS. The recent log and the mixer's capture slot are shared static state, so
 * setup clears the first and cleanup the second. Every test also gets a temp folder of its own.
 */
using System;
using System.IO;
using Gravewood.Engine.Audio;

namespace Gravewood.Engine.Tests.Audio;

public class SoundTests : EngineTest, IDisposable
{
    readonly string tmp = Path.Combine(Path.GetTempPath(), "gw-audio-" + Guid.NewGuid().ToString("N"));

    public SoundTests()
    {
        Directory.CreateDirectory(tmp);
        // The log is static, so lines left by an earlier test would break the assertions that
        // expect no line or exactly one.
        Log.ClearRecent();
    }

    /// <summary>
    /// Hides the base method, and because the class lists `IDisposable` again, disposal through the
    /// interface lands here. The base reset therefore has to be called by hand. Capture is dropped
    /// first, in case a test failed while its writer was still attached.
    /// </summary>
    public new void Dispose()
    {
        AudioMixer.capture = null;
        try { Directory.Delete(tmp, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Root mean square, summed in double so that long clips lose little precision. An empty span
    /// gives 0 because the divisor is at least 1; { 0.5, -0.5 } gives 0.5.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return (float)Math.Sqrt(s / Math.Max(1, x.Length));
    }

    [Fact]
    public void Every_preset_renders_an_audible_clip_within_full_scale()
    {
        var presets = Directory.GetFiles(Content.Folder("sounds"), "*.json");
        // Without this an empty folder would let the loop below pass having checked nothing.
        Assert.NotEmpty(presets);
        foreach (var name in Array.ConvertAll(presets, f => Path.GetFileNameWithoutExtension(f)!))
        {
            var clip = SoundLibrary.Get(name);
            var pcm = clip.ToFloats()!;
            Assert.True(clip.length is > 0.03f and < 3f, $"{name}: {clip.length} s");
            Assert.True(Rms(pcm) > 0.02f, $"{name} is nearly silent (rms {Rms(pcm)})");
            foreach (var v in pcm) Assert.True(MathF.Abs(v) <= 1f, $"{name} clips");
            // A second request must return the same object, so callers share one rendered clip.
            Assert.Same(clip, SoundLibrary.Get(name));
        }
        Assert.Empty(Log.Recent);
    }

    [Fact]
    public void A_sound_renders_the_same_every_time()
    {
        var preset = SoundLibrary.LoadPreset("explosion");
        // Calls the synth directly, since the library would hand back its cached clip and prove
        // nothing. The samples are compared exactly.
        Assert.Equal(Synth.Render("explosion", preset).ToFloats(), Synth.Render("explosion", preset).ToFloats());
    }

    /// <summary>
    /// Reads only the layout with a 44-byte header whose data length sits at offset 40. Samples
    /// come back interleaved, two bytes each; a stored 32767 becomes 1.
    /// </summary>
    static float[] ReadWav16(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        int dataLen = BitConverter.ToInt32(b, 40);
        Assert.Equal(b.Length - 44, dataLen);
        var x = new float[dataLen / 2];
        for (int i = 0; i < x.Length; i++) x[i] = BitConverter.ToInt16(b, 44 + 2 * i) / 32767f;
        return x;
    }

    /// <summary>
    /// Plays one clip alone and returns the RMS of what the mixer wrote, any silence after its end
    /// included.
    /// </summary>
    float CaptureOf(string sound, float volume)
    {
        string path = Path.Combine(tmp, $"{sound}-{volume}.wav");
        using (var wav = new WavWriter(path))
        {
            AudioMixer.capture = wav;
            var s = new GameObject("fx").AddComponent<AudioSource>();
            s.clip = SoundLibrary.Get(sound);
            s.volume = volume;
            s.Play();
            // A frame is 1/64 s, so a 0.5 s clip gets 32 frames plus 4 spare to finish in.
            Frames((int)(s.clip.length * 64) + 4);
            Assert.False(s.isPlaying);
            // Detached before the `using` block disposes the writer. The file is read only after
            // that, once it is complete.
            AudioMixer.capture = null;
            GameObject.DestroyImmediate(s.gameObject);
        }
        var pcm = ReadWav16(path);
        // the clip fills the capture, give or take the frame it ended in
        Assert.InRange(pcm.Length / 2, SoundLibrary.Get(sound).samples, SoundLibrary.Get(sound).samples + 6 * 690);
        return Rms(pcm);
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("pistol")]
    public void A_captured_effect_is_audible_at_the_set_volume(string sound)
    {
        float full = CaptureOf(sound, 1f);
        float half = CaptureOf(sound, 0.5f);
        float clipRms = Rms(SoundLibrary.Get(sound).ToFloats()!);
        Assert.True(full > 0.05f, $"rms {full}");
        // Volume scales amplitude linearly, so half the volume gives half the RMS.
        Assert.InRange(half / full, 0.47f, 0.53f);
        Assert.InRange(full / clipRms, 0.7f, 1.05f); // a mono clip lands on both channels at its own level
        Assert.Equal(0f, CaptureOf(sound, 0f));
    }

    /// <summary>
    /// The cases run from cut-off JSON through a misspelt value and a misspelt key to values out of
    /// range and an empty layer list. The path is only a label for the message: the JSON comes in
    /// as text.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [ { \"wave\": \"square\", \"frequency\": 440 } ", "line")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sqaure\" } ] }", "line 1")]
    [InlineData("{ \"layers\": [ { \"frequncy\": 440 } ] }", "frequncy")]
    [InlineData("{ \"layers\": [ { \"frequency\": -5 } ] }", "layer 0: frequency -5")]
    [InlineData("{ \"layers\": [] }", "no layers")]
    [InlineData("{ \"layers\": [ { \"repeat\": 500 } ] }", "repeat 500")]
    public void A_broken_preset_is_reported_with_its_file_and_place(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundLibrary.Parse(json, "content/sounds/x.json"));
        Assert.StartsWith("content/sounds/x.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_preset_logs_one_error_naming_the_file_and_plays_silence()
    {
        var clip = SoundLibrary.Get("no_such_sound");
        Assert.All(clip.ToFloats()!, v => Assert.Equal(0f, v));
        // Asked for again so that the single log line below proves the failure is reported once,
        // not once per request.
        SoundLibrary.Get("no_such_sound");
        var line = Assert.Single(Log.Recent);
        Assert.Contains(Path.Combine("sounds", "no_such_sound.json"), line);
    }

    [Fact]
    public void Effects_asked_for_on_several_threads_at_once_are_one_clip_each_and_a_missing_one_is_said_once()
    {
        // the window makes every effect on a worker while a frame may ask for one
        string[] names = { "zombie_cry_2", "explosion", "no_such_sound_either", "coin" };
        var got = new AudioClip[8][];
        using var start = new System.Threading.Barrier(got.Length);
        System.Threading.Tasks.Parallel.For(0, got.Length, new System.Threading.Tasks.ParallelOptions { MaxDegreeOfParallelism = got.Length }, t =>
        {
            // Holds each worker until all eight have arrived, so their first requests overlap as
            // closely as possible.
            start.SignalAndWait();
            got[t] = Array.ConvertAll(names, SoundLibrary.Get);
        });
        for (int i = 0; i < names.Length; i++)
            foreach (var g in got) Assert.Same(SoundLibrary.Get(names[i]), g[i]);
        Assert.Contains("no_such_sound_either", Assert.Single(Log.Recent));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/tmp/x")]
    [InlineData("")]
    public void Names_that_are_not_plain_words_never_reach_the_file_system(string name)
    {
        // The exception type matters: a name that was looked up and not found would fail
        // differently from one refused for its form.
        Assert.Throws<ArgumentException>(() => SoundLibrary.LoadPreset(name));
    }
}
