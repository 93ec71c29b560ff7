/*
 * Checks that the content hash is repeatable and reacts to a single flipped bit and to added zero
 * bytes.
 */
using System;
using Gravewood.Engine;

namespace Gravewood.Engine.Tests;

public sealed class ContentHashTests
{
    [Theory]
    [InlineData(0)]     // first byte
    [InlineData(7)]     // end of the first word
    [InlineData(500)]   // inside
    [InlineData(1002)]  // the tail past the last whole word
    public void One_changed_byte_anywhere_changes_the_hash(int at)
    {
        // 1003 bytes are 125 words of eight and a tail of three, so index 1002 is the last byte.
        var bytes = new byte[1003];
        new System.Random(3).NextBytes(bytes);
        ulong before = ContentHash.Of(bytes);
        Assert.Equal(before, ContentHash.Of((byte[])bytes.Clone()));
        bytes[at] ^= 1;
        Assert.NotEqual(before, ContentHash.Of(bytes));
    }

    [Fact]
    public void A_trailing_zero_changes_the_hash()
    {
        Assert.NotEqual(ContentHash.Of(new byte[] { 1, 2, 3 }), ContentHash.Of(new byte[] { 1, 2, 3, 0 }));
        // Zero bytes add no value of their own, so the length has to count.
        Assert.NotEqual(ContentHash.Of(Array.Empty<byte>()), ContentHash.Of(new byte[8]));
    }
}
