/*
 * Decodes a shipped atlas with both TextureStore.Decoded and StbImageSharp and compares bytes,
 * then writes broken files to a temp folder and expects each to fail with InvalidDataException.
 * xUnit makes a new instance per case, so each case has its own folder.
 */
using System;
using System.IO;
using StbImageSharp;

namespace Gravewood.Desktop.Tests;

/// <summary>Atlas images are decoded into native memory: the same pixels as the managed decoder gives, and a clear refusal of a broken file.</summary>
public sealed class DecodedImageTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-decode-" + Guid.NewGuid().ToString("N"));

    public DecodedImageTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A file still held open leaves the folder behind instead of failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void An_atlas_decodes_to_the_premultiplied_pixels_of_the_managed_decoder()
    {
        string png = Path.Combine(Gravewood.Engine.Content.Folder("art"), "items.png");
        var managed = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        // Works in place on the managed bytes; without it, translucent pixels would differ from
        // the native ones.
        TextureStore.Premultiply(managed.Data);
        using var native = TextureStore.Decoded.FromFile(png);
        Assert.Equal((managed.Width, managed.Height), (native.Width, native.Height));
        Assert.True(native.Rows(0, native.Height).SequenceEqual(managed.Data));
        // Starts past row 0 to catch a wrong offset: at width 100 it compares 800 bytes from byte
        // 2000.
        Assert.True(native.Rows(5, 2).SequenceEqual(managed.Data.AsSpan(5 * managed.Width * 4, 2 * managed.Width * 4)));
    }

    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not an image", "plain text, no picture"u8.ToArray() },
        { "a cut-off picture", File.ReadAllBytes(Path.Combine(Gravewood.Engine.Content.Folder("art"), "castle.png"))[..300] },
        { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_as_bad_data(string what, byte[] bytes)
    {
        string path = Path.Combine(dir, "broken.png");
        File.WriteAllBytes(path, bytes);
        // Dispose runs only if decoding unexpectedly succeeds.
        var e = Assert.ThrowsAny<Exception>(() => TextureStore.Decoded.FromFile(path).Dispose());
        Assert.True(e is InvalidDataException, $"{what}: {e.GetType().Name}: {e.Message}");
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
