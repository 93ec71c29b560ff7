/*
 * Turns float samples into a 16-bit WAV on disk. The constructor opens the file and puts down a
 * 44-byte header, Write appends converted samples behind it, and Dispose seeks back to patch the
 * two sizes from the byte count Write kept. Save runs that whole sequence for one clip.
 */
using System;
using System.IO;

namespace Gravewood.Engine.Audio;

/// <summary>
/// Writes 16-bit PCM WAV, either a whole clip at once or streamed block by block (the header's sizes
/// are filled in on Dispose, so a capture cut short still leaves a readable file).
/// </summary>
public sealed class WavWriter : IAudioCapture, IDisposable
{
    readonly FileStream stream;
    readonly int channels;
    readonly byte[] buffer = new byte[8192];
    long dataBytes;
    bool disposed;

    public WavWriter(string path, int sampleRate = AudioMixer.SampleRate, int channels = AudioMixer.Channels)
    {
        this.channels = channels;
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader(sampleRate);
    }

    public string path => stream.Name;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int i = 0;
        while (i < interleaved.Length)
        {
            // The buffer takes 4096 samples at two bytes each, so 10000 values go out as 4096,
            // 4096 and 1808.
            int n = Math.Min(buffer.Length / 2, interleaved.Length - i);
            for (int k = 0; k < n; k++)
            {
                float v = Math.Clamp(interleaved[i + k], -1f, 1f);
                // Full scale maps to 32767 either way, so -1 becomes -32767 and -32768 is never
                // written.
                short s = (short)MathF.Round(v * 32767f);
                buffer[2 * k] = (byte)s;
                buffer[2 * k + 1] = (byte)(s >> 8);
            }
            stream.Write(buffer, 0, 2 * n);
            dataBytes += 2 * n;
            i += n;
        }
    }

    void WriteHeader(int rate)
    {
        // Bytes 4 and 40 are skipped here; Dispose writes the sizes there.
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);
        BitConverter.TryWriteBytes(h[22..], (short)channels);
        BitConverter.TryWriteBytes(h[24..], rate);
        BitConverter.TryWriteBytes(h[28..], rate * channels * 2);
        BitConverter.TryWriteBytes(h[32..], (short)(channels * 2));
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        stream.Write(h);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Span<byte> n = stackalloc byte[4];
        stream.Flush();
        stream.Seek(4, SeekOrigin.Begin);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36: 4 data bytes give 40
        // here and 4 below. Past int.MaxValue both sizes stick at that limit.
        BitConverter.TryWriteBytes(n, (int)Math.Min(int.MaxValue, 36 + dataBytes));
        stream.Write(n);
        stream.Seek(40, SeekOrigin.Begin);
        BitConverter.TryWriteBytes(n, (int)Math.Min(int.MaxValue, dataBytes));
        stream.Write(n);
        stream.Dispose();
    }

    /// <summary>Saves a whole clip (a ready one, not playing) as a WAV file.</summary>
    public static void Save(string path, AudioClip clip)
    {
        // Fetched before the writer opens, so a clip without samples throws without truncating an
        // existing file.
        var data = clip.ToFloats() ?? throw new InvalidOperationException($"clip \"{clip.name}\" has no samples yet");
        using var w = new WavWriter(path, clip.frequency, clip.channels);
        w.Write(data);
    }
}
