using System;
using System.Buffers.Binary;

namespace Gravewood.Engine;

/// <summary>
/// A 64-bit fingerprint of a file's bytes, to tell whether a file read before still holds the same content
/// (not a secure hash: a cryptographic one would load the system's crypto library, megabytes, for this).
/// </summary>
public static class ContentHash
{
    const ulong Prime = 0x9E3779B97F4A7C15;

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        ulong h = (ulong)bytes.Length * Prime;
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8) h = Mix(h ^ BinaryPrimitives.ReadUInt64LittleEndian(bytes[i..]));
        ulong tail = 0;
        for (int k = 0; i < bytes.Length; i++, k += 8) tail |= (ulong)bytes[i] << k;
        return Mix(Mix(h ^ tail) ^ (ulong)bytes.Length);
    }

    // multiply and fold the high bits down, so every input bit reaches every output bit
    static ulong Mix(ulong h)
    {
        h *= Prime;
        return h ^ (h >> 29);
    }
}
