using System;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Plays a song through the instruments into one loop of stereo PCM. Whatever rings past the loop's end
/// is folded back onto its start, which is exactly what a second time round would hear, so the seam
/// carries on without a click. The notes are summed in a short float window that moves along the song
/// (they come in order of start), and each finished block goes to 16 bits at once: a song never exists
/// whole as floats.
/// </summary>
public static class MusicRenderer
{
    const int Rate = AudioMixer.SampleRate;
    const float TargetRms = 0.14f;
    const float PeakLimit = 0.9f;
    const float SeamFadeSeconds = 0.004f;
    const int BlockFrames = Pcm16.BlockSamples / 2;

    /// <summary>Sample frames in one loop of <paramref name="song"/>.</summary>
    public static int LoopFrames(MidiSong song) => (int)Math.Round(song.loopSeconds * Rate);

    public static Pcm16 Render(MidiSong song) => new Pass(song).Run();

    // frames a note may write from its start: every voice rings out within its held time and the longest tail
    // (a drum roll's strokes start a few hundred frames late)
    static int Reach(in MidiSong.Note n) => (int)((Math.Max(0.01, n.end - n.start) + Instruments.MaxTail) * Rate) + 1024;

    sealed class Pass
    {
        readonly MidiSong song;
        readonly int loop, tail, total, fade;
        readonly Pcm16 pcm;
        // frames [0, headFrames) wait as floats until the end: the ring past the loop's end folds onto them
        readonly int headFrames;
        readonly float[] head;
        // blocks from here on wait for the end too: the seam fade reaches back into them
        readonly int seamBlockStart;
        float[] window;      // frames [windowStart, windowStart + window.Length / 2) still being summed
        int windowStart;
        int done;            // frames before this are stored (block-aligned)
        double sumSquares;
        float peak;

        public Pass(MidiSong song)
        {
            this.song = song;
            loop = LoopFrames(song);
            tail = (int)(Instruments.MaxTail * Rate);
            total = loop + tail;
            fade = Math.Min(loop / 4, (int)(SeamFadeSeconds * Rate));
            pcm = new Pcm16(loop * 2);
            headFrames = Math.Min(loop, (Math.Min(tail, loop) + BlockFrames - 1) / BlockFrames * BlockFrames);
            head = new float[headFrames * 2];
            seamBlockStart = (loop - fade) / BlockFrames * BlockFrames;
            int reach = BlockFrames;
            foreach (var n in song.notes) reach = Math.Max(reach, Reach(n));
            window = new float[Math.Min(total, reach + 2 * BlockFrames) * 2];
        }

        public Pcm16 Run()
        {
            uint seed = (uint)NameHash.Of(song.name) | 1u;
            foreach (var n in song.notes)
            {
                if (n.start * Rate >= loop) continue;
                int start = (int)(n.start * Rate);
                // the notes come in order of start, so nothing later sounds before this one's first frame
                Store(start);
                Cover(Math.Min(total, start + Reach(n)));
                var inst = Instruments.ForProgram(n.channel, n.program);
                Instruments.Play(Summing(), start - windowStart, n, inst, PanOf(n.channel, inst), ref seed);
            }
            Store(total);
            Cover(total);
            Finish();
            return pcm;
        }

        // the window as the instruments write into it: nothing lands past the ring-out after the loop
        Span<float> Summing() => window.AsSpan(0, (Math.Min(total, windowStart + window.Length / 2) - windowStart) * 2);

        float[] Frames(int from, int count) => window.AsSpan((from - windowStart) * 2, count * 2).ToArray();

        // stores every whole block before frame `upTo` (the head's blocks are kept as floats for the fold)
        void Store(int upTo)
        {
            while (done + BlockFrames <= upTo && done < seamBlockStart)
            {
                var block = window.AsSpan((done - windowStart) * 2, BlockFrames * 2);
                if (done < headFrames) block.CopyTo(head.AsSpan(done * 2));
                else Put(done, block);
                done += BlockFrames;
            }
        }

        void Put(int frame, ReadOnlySpan<float> values)
        {
            foreach (var v in values)
            {
                sumSquares += v * v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            pcm.SetBlock(frame / BlockFrames, values);
        }

        // makes the window reach frame `end`: slides it up to the first frame not stored, and grows it if a note outlasts it
        void Cover(int end)
        {
            int capacity = window.Length / 2;
            if (end <= windowStart + capacity) return;
            int by = done - windowStart;
            if (by > 0)
            {
                Array.Copy(window, by * 2, window, 0, (capacity - by) * 2);
                Array.Clear(window, (capacity - by) * 2, by * 2);
                windowStart = done;
            }
            if (end > windowStart + capacity) Array.Resize(ref window, (end - windowStart + BlockFrames) * 2);
        }

        void Finish()
        {
            // the frames not stored yet, from `done` to the loop's end; the head's stored ones are in `head`
            var rest = Frames(done, loop - done);
            ref float At(int k) => ref k < done * 2 ? ref head[k] : ref rest[k - done * 2];
            for (int k = 0; k < tail * 2 && k < loop * 2; k++) At(k) += window[(loop - windowStart) * 2 + k];
            // a held note cut off by the loop end would step: round the last few milliseconds onto the first sample
            float first0 = At(0), first1 = At(1);
            for (int i = 0; i < fade; i++)
            {
                float w = (float)(i + 1) / (fade + 1);
                int k = (loop - fade + i) * 2;
                ref float a = ref At(k);
                a = a * (1f - w) + first0 * w;
                ref float b = ref At(k + 1);
                b = b * (1f - w) + first1 * w;
            }
            for (int f = 0; f < Math.Min(done, headFrames); f += BlockFrames) Put(f, head.AsSpan(f * 2, BlockFrames * 2));
            for (int f = done; f < loop; f += BlockFrames) Put(f, rest.AsSpan((f - done) * 2, Math.Min(BlockFrames, loop - f) * 2));

            float rms = (float)Math.Sqrt(sumSquares / Math.Max(1, loop * 2));
            pcm.Scale(rms > 0f ? MathF.Min(TargetRms / rms, PeakLimit / peak) : 0f);
        }
    }

    // the band spread across the stereo field; drums centre, hats and plucks to the sides
    internal static float PanOf(int channel, Instrument inst) => inst switch
    {
        Instrument.bass => 0f,
        Instrument.drums => 0.1f,
        Instrument.pad => 0f,
        Instrument.pluck => -0.35f,
        _ => channel % 2 == 0 ? 0.2f : -0.2f,
    };
}
