using System;
using System.Runtime.InteropServices;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Plays a song through the instruments into one loop of stereo PCM. Whatever rings past the loop's end
/// is folded back onto its start, which is exactly what a second time round would hear, so the seam
/// carries on without a click. The notes are summed in a short float window that moves along the song
/// (they come in order of start), and each finished block goes to 16 bits at once: a song never exists
/// whole as floats. A song the game plays is kept as a <see cref="SongStream"/>: one pass for its loudness
/// and its folded ends, then its middle rendered again, block by block, as it plays.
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

    /// <summary>The whole loop as 16-bit blocks (tools and tests; the game streams its songs).</summary>
    public static Pcm16 Render(MidiSong song)
    {
        var pass = new Pass(song, Pass.Mode.whole);
        pass.Measure();
        return pass.whole!;
    }

    /// <summary>
    /// The song ready to play as it renders: the loudness and both ends from a first pass, the rest made again
    /// as the mixer nears it. A loop too short to be worth it is kept whole.
    /// </summary>
    public static SongStream Stream(MidiSong song)
    {
        var first = new Pass(song, Pass.Mode.ends);
        if (first.streamedBlocks < SongStream.MinStreamedBlocks) return new SongStream(Render(song));
        first.Measure();
        return new SongStream(first.head!, first.seam!, first.headBlocks, first.seamBlock, new Pass(song, Pass.Mode.middle, first));
    }

    // frames a note may write from its start: every voice rings out within its held time and the longest tail
    // (a drum roll's strokes start a few hundred frames late)
    static int Reach(in MidiSong.Note n) => (int)((Math.Max(0.01, n.end - n.start) + Instruments.MaxTail) * Rate) + 1024;

    /// <summary>One walk through the notes. The middle pass gives its blocks one at a time, loop after loop.</summary>
    internal sealed unsafe class Pass
    {
        public enum Mode { whole, ends, middle }

        readonly MidiSong song;
        readonly Mode mode;
        readonly int loop, tail, total, fade;
        // frames [0, headFrames) wait as floats until the end: the ring past the loop's end folds onto them
        readonly int headFrames;
        // blocks from here on wait for the end too: the seam fade reaches back into them
        readonly int seamBlockStart;
        float[] window;      // frames [windowStart, windowStart + window.Length / 2) still being summed
        int windowStart;
        int done;            // frames before this are stored (block-aligned)
        int next;            // the next note to play
        uint seed;
        double sumSquares;
        float peak;
        // in native memory: a managed copy would stay resident until a full collection
        float* headFloats;
        float gain; // the loudness the first pass found
        public Pcm16? whole, head, seam;
        public readonly int headBlocks, seamBlock;
        public int streamedBlocks => seamBlock - headBlocks;
        public long windowBytes => window.Length * 4L;

        public Pass(MidiSong song, Mode mode, Pass? first = null)
        {
            this.song = song;
            this.mode = mode;
            loop = LoopFrames(song);
            tail = (int)(Instruments.MaxTail * Rate);
            total = loop + tail;
            fade = Math.Min(loop / 4, (int)(SeamFadeSeconds * Rate));
            headFrames = Math.Min(loop, (Math.Min(tail, loop) + BlockFrames - 1) / BlockFrames * BlockFrames);
            seamBlockStart = (loop - fade) / BlockFrames * BlockFrames;
            headBlocks = headFrames / BlockFrames;
            seamBlock = seamBlockStart / BlockFrames;
            if (first != null)
            {
                // the first pass's window is the right size and done with
                window = first.window;
                gain = first.gain;
                Restart();
                return;
            }
            int reach = BlockFrames;
            foreach (var n in song.notes) reach = Math.Max(reach, Reach(n));
            window = new float[Math.Min(total, reach + 2 * BlockFrames) * 2];
            seed = Seed();
            gain = 1f;
        }

        uint Seed() => (uint)NameHash.Of(song.name) | 1u;

        void Restart()
        {
            Array.Clear(window);
            windowStart = 0;
            done = 0;
            next = 0;
            seed = Seed();
        }

        /// <summary>The first pass: every block summed once for the loudness, the ends kept.</summary>
        public void Measure()
        {
            if (mode == Mode.whole) whole = new Pcm16(loop * 2);
            else
            {
                head = new Pcm16(Math.Min(headFrames, seamBlockStart) * 2);
                seam = new Pcm16((loop - seamBlockStart) * 2);
            }
            headFloats = (float*)NativeMemory.AllocZeroed((nuint)Math.Max(1, headFrames * 2), sizeof(float));
            try
            {
                Advance(int.MaxValue);
                Store(total);
                Cover(total);
                Finish();
            }
            finally
            {
                NativeMemory.Free(headFloats);
                headFloats = null;
            }
        }

        /// <summary>The middle's next block (loop block <see cref="headBlocks"/> first, again after the last), into block <paramref name="slot"/> of <paramref name="ring"/>.</summary>
        public void NextBlock(Pcm16 ring, int slot)
        {
            if (done >= seamBlockStart) Restart();
            // the head is summed again for what rings on from it into the middle, and not kept
            while (done < headFrames) SkipBlock();
            Advance(done + BlockFrames);
            Cover(done + BlockFrames);
            ring.SetBlock(slot, window.AsSpan((done - windowStart) * 2, BlockFrames * 2));
            ring.scales[slot] *= gain;
            done += BlockFrames;
        }

        void SkipBlock()
        {
            Advance(done + BlockFrames);
            done += BlockFrames;
        }

        // plays the notes that start before frame `until` (the first pass stores each block as soon as it is final)
        void Advance(int until)
        {
            var notes = song.notes;
            while (next < notes.Count)
            {
                var n = notes[next];
                if (n.start * Rate >= loop) { next++; continue; }
                int start = (int)(n.start * Rate);
                // the notes come in order of start, so nothing later sounds before this one's first frame
                if (mode == Mode.middle && start >= until) return;
                if (mode != Mode.middle) Store(start);
                Cover(Math.Min(total, start + Reach(n)));
                var inst = Instruments.ForProgram(n.channel, n.program);
                Instruments.Play(Summing(), start - windowStart, n, inst, PanOf(n.channel, inst), ref seed);
                next++;
            }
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
                if (done < headFrames) block.CopyTo(Head(done * 2, BlockFrames * 2));
                else Put(done, block);
                done += BlockFrames;
            }
        }

        Span<float> Head(int from, int count) => new(headFloats + from, count);

        void Put(int frame, ReadOnlySpan<float> values)
        {
            foreach (var v in values)
            {
                sumSquares += v * v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            int b = frame / BlockFrames;
            if (whole != null) whole.SetBlock(b, values);
            else if (b < headBlocks) head!.SetBlock(b, values);
            else if (b >= seamBlock) seam!.SetBlock(b - seamBlock, values);
            // the middle is made again as it plays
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
            // the frames not stored yet, from `done` to the loop's end; the head's stored ones are in `headFloats`
            var rest = Frames(done, loop - done);
            ref float At(int k) => ref k < done * 2 ? ref headFloats[k] : ref rest[k - done * 2];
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
            for (int f = 0; f < Math.Min(done, headFrames); f += BlockFrames) Put(f, Head(f * 2, BlockFrames * 2));
            for (int f = done; f < loop; f += BlockFrames) Put(f, rest.AsSpan((f - done) * 2, Math.Min(BlockFrames, loop - f) * 2));

            float rms = (float)Math.Sqrt(sumSquares / Math.Max(1, loop * 2));
            float g = rms > 0f ? MathF.Min(TargetRms / rms, PeakLimit / peak) : 0f;
            whole?.Scale(g);
            head?.Scale(g);
            seam?.Scale(g);
            gain = g;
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
