using System;
using System.Threading;

namespace Gravewood.Engine.Audio;

/// <summary>
/// A rendered song as the mixer reads it: its first and last blocks kept (the fold and the seam need the whole
/// loop's pass), and the middle rendered again a few seconds ahead of the play position into a short ring, loop
/// after loop. A stereo minute takes about 2 MB instead of 10. One source at a time streams it: the play
/// position moving back (a loop, a restart) starts a new loop of the ring.
/// </summary>
public sealed class SongStream : IThreadPoolWorkItem
{
    /// <summary>Blocks in the ring, a power of two: 64 blocks of 2048 stereo frames are about 3 s.</summary>
    public const int RingBlocks = 64;
    /// <summary>A loop with fewer middle blocks than this is kept whole.</summary>
    public const int MinStreamedBlocks = 2 * RingBlocks;
    const int BlockShift = Pcm16.BlockShift;

    readonly Pcm16? whole;
    readonly Pcm16 head = null!, seam = null!;
    readonly int headBlocks, seamBlock, streamed;
    readonly Pcm16 ring = null!;
    readonly long[] tags = null!;       // the middle block each slot holds, counted from the first play on; -1 none
    readonly MusicRenderer.Pass? maker;
    readonly object making = new();
    long made;                           // the next middle block the maker renders
    long reading;                        // the middle block the mixer is at (or goes to next)
    int loops, lastBlock;                // the mixer's side, under its gate
    int queued;

    internal SongStream(Pcm16 whole)
    {
        this.whole = whole;
        samples = whole.Length;
    }

    internal SongStream(Pcm16 head, Pcm16 seam, int headBlocks, int seamBlock, MusicRenderer.Pass maker)
    {
        this.head = head;
        this.seam = seam;
        this.headBlocks = headBlocks;
        this.seamBlock = seamBlock;
        this.maker = maker;
        streamed = seamBlock - headBlocks;
        samples = (seamBlock << BlockShift) + seam.Length;
        ring = new Pcm16(RingBlocks << BlockShift);
        tags = new long[RingBlocks];
        Array.Fill(tags, -1L);
    }

    /// <summary>Interleaved samples in the loop.</summary>
    public readonly int samples;

    static long lateReads;

    /// <summary>Blocks of every song read as silence because the worker had not made them yet.</summary>
    public static long late => Interlocked.Read(ref lateReads);

    /// <summary>Middle blocks made past the one the mixer is at (tests).</summary>
    internal long ahead => Volatile.Read(ref made) - Volatile.Read(ref reading);

    /// <summary>True when the middle is rendered as it plays (false: the loop is kept whole).</summary>
    public bool streams => whole == null;

    /// <summary>Bytes this song holds while it plays.</summary>
    public long bytes => whole != null ? whole.Length * 2L : (head.Length + seam.Length + ring.Length) * 2L + maker!.windowBytes;

    /// <summary>
    /// Where the mixer reads from now (interleaved sample <paramref name="i"/>); a block before the last one read
    /// starts the next loop. With <paramref name="live"/> the ring is topped up on a worker, else at once.
    /// </summary>
    internal void ReadAt(int i, bool live)
    {
        if (whole != null) return;
        int b = i >> BlockShift;
        if (b < lastBlock) loops++;
        lastBlock = b;
        long at = Middle(b, loops);
        Volatile.Write(ref reading, at);
        long lead = Volatile.Read(ref made) - at;
        if (!live)
        {
            // a capture records the same every time: what it reads is made before it reads it
            if (lead < 2) Make(at + 2);
        }
        else if (lead < RingBlocks / 2 && Interlocked.Exchange(ref queued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    // the middle block at or after loop block b, counted over every loop
    long Middle(int b, int loop) => (long)loop * streamed + Math.Clamp(b - headBlocks, 0, streamed);

    /// <summary>Sample <paramref name="i"/>, or silence while its block is not made (a late worker).</summary>
    internal float this[int i] => Block(i >> BlockShift, out var samples, out int at, out float scale) ? samples[at + (i & (Pcm16.BlockSamples - 1))] * scale : 0f;

    /// <summary>Where loop block <paramref name="b"/> is kept: its samples from <paramref name="at"/> on, at <paramref name="scale"/>; false while it is not made.</summary>
    internal bool Block(int b, out short[] samples, out int at, out float scale)
    {
        if (whole != null) return Kept(whole, b, out samples, out at, out scale);
        if (b < headBlocks) return Kept(head, b, out samples, out at, out scale);
        if (b >= seamBlock) return Kept(seam, b - seamBlock, out samples, out at, out scale);
        // a fade ringing on after a restart reads the loop before
        long m = Middle(b, loops);
        int slot = (int)(m & (RingBlocks - 1));
        if (Volatile.Read(ref tags[slot]) != m)
        {
            m -= streamed;
            slot = (int)(m & (RingBlocks - 1));
            if (m < 0 || Volatile.Read(ref tags[slot]) != m)
            {
                Interlocked.Increment(ref lateReads);
                samples = ring.samples;
                at = 0;
                scale = 0f;
                return false;
            }
        }
        return Kept(ring, slot, out samples, out at, out scale);
    }

    static bool Kept(Pcm16 pcm, int block, out short[] samples, out int at, out float scale)
    {
        samples = pcm.samples;
        at = block << BlockShift;
        scale = pcm.scales[block];
        return true;
    }

    void IThreadPoolWorkItem.Execute()
    {
        Volatile.Write(ref queued, 0);
        Make(long.MaxValue);
    }

    // renders middle blocks up to `until`, never over a block the mixer may still read
    void Make(long until)
    {
        lock (making)
        {
            while (true)
            {
                long m = made;
                if (m >= until || m >= Volatile.Read(ref reading) + RingBlocks - 1) return;
                int slot = (int)(m & (RingBlocks - 1));
                Volatile.Write(ref tags[slot], -1L);
                maker!.NextBlock(ring, slot);
                Volatile.Write(ref tags[slot], m);
                Volatile.Write(ref made, m + 1);
            }
        }
    }

    /// <summary>The whole loop as floats, rendered through the ring (tools and tests).</summary>
    public float[] ToFloats()
    {
        var f = new float[samples];
        for (int i = 0; i < f.Length; i++)
        {
            if ((i & (Pcm16.BlockSamples - 1)) == 0) ReadAt(i, live: false);
            f[i] = this[i];
        }
        return f;
    }
}
