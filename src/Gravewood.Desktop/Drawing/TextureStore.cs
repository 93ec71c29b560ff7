using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>
/// The images of the atlases by the engine's texture id. An image is decoded and premultiplied on a worker
/// as soon as its atlas is read (while the scene builds or the loading bar runs), then uploaded once:
/// by <see cref="UploadReady"/> between frames, or by the first draw that needs it. Id 0 is a white pixel.
/// A missing or broken image is logged once with its path and drawn as a magenta square, so the game goes
/// on and the fault is plain to see.
/// </summary>
public sealed class TextureStore : IDisposable
{
    // an image drawn for the first time goes up at once; one decoded ahead goes up about this much a frame
    internal const int SliceBytes = 256 * 1024;
    // two decodes at a time: the menu's three images are ready with the scene, and few decoded images are alive at once
    const int Decoders = 2;

    readonly GraphicsDevice device;
    readonly List<Texture2D?> byId = new();
    readonly List<(SpriteAtlas atlas, Task<Decoded?> image)?> pending = new();
    static readonly SemaphoreSlim decoders = new(Decoders);
    // images whose decoding began before the store was made (the menu's atlases are read while the window opens)
    static readonly Dictionary<SpriteAtlas, Task<Decoded?>> ahead = new();
    readonly Texture2D white, missing;

    public TextureStore(GraphicsDevice device)
    {
        this.device = device;
        white = Pixel(device, 255, 255, 255);
        missing = Pixel(device, 255, 0, 255);
        Atlases.Loaded -= DecodeAhead;
        foreach (var atlas in Atlases.all) if (atlas != null) Prefetch(atlas);
        Atlases.Loaded += Prefetch;
    }

    /// <summary>
    /// Starts decoding an atlas's image before the store exists (a handler of <see cref="Atlases.Loaded"/> while
    /// the window opens); the store, once made, takes the decode over. No atlas may load while the store is made.
    /// </summary>
    public static void DecodeAhead(SpriteAtlas atlas)
    {
        lock (ahead)
            if (!ahead.ContainsKey(atlas)) ahead[atlas] = Task.Run(() => Decode(atlas));
    }

    public Texture2D White => white;

    /// <summary>Uploaded images so far (the white pixel and the missing square not counted).</summary>
    public int uploaded { get; private set; }

    public Texture2D Get(int id)
    {
        if (id <= 0) return white;
        while (byId.Count <= id) byId.Add(null);
        return byId[id] ??= Upload(id);
    }

    /// <summary>Starts decoding the atlas's image on a worker, unless it is decoded or uploaded already.</summary>
    public void Prefetch(SpriteAtlas atlas)
    {
        int id = atlas.textureId;
        while (pending.Count <= id) pending.Add(null);
        if (pending[id] is { } p && p.atlas == atlas) return;
        if (id < byId.Count && byId[id] != null) return;
        Task<Decoded?>? early;
        lock (ahead) ahead.Remove(atlas, out early);
        pending[id] = (atlas, early ?? Task.Run(() => Decode(atlas)));
    }

    /// <summary>
    /// Uploads a slice of an image whose decoding has finished, so none waits for the frame that first draws
    /// it and no frame pays for a whole big one; true if one was.
    /// </summary>
    public bool UploadReady()
    {
        if (slicing is { } s)
        {
            UploadRows(s, SliceBytes);
            return true;
        }
        for (int id = 1; id < pending.Count; id++)
        {
            if (pending[id] is not { } p || !p.image.IsCompleted) continue;
            while (byId.Count <= id) byId.Add(null);
            if (byId[id] != null) { p.image.Result?.Dispose(); pending[id] = null; continue; }
            if (Begin(id) is { } begun)
            {
                slicing = begun;
                UploadRows(begun, SliceBytes);
            }
            return true;
        }
        return false;
    }

    /// <summary>Uploads every image read so far, waiting for their decoding: a new scene's first frame, so none goes up during its play.</summary>
    public void UploadAll()
    {
        if (slicing is { } s) UploadRows(s, int.MaxValue);
        for (int id = 1; id < pending.Count; id++)
        {
            if (pending[id] == null) continue;
            while (byId.Count <= id) byId.Add(null);
            if (byId[id] == null) byId[id] = Upload(id);
            else { pending[id]!.Value.image.Result?.Dispose(); pending[id] = null; }
        }
    }

    /// <summary>A one-pixel opaque texture, sent as RGBA bytes through the same upload the atlases use (one chain of the framework's code to compile at start-up).</summary>
    public static Texture2D Pixel(GraphicsDevice device, byte r, byte g, byte b)
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData(0, new Rectangle(0, 0, 1, 1), new byte[] { r, g, b, 255 }, 0, 4);
        return t;
    }

    /// <summary>
    /// Decoded, premultiplied pixels in native memory: freed as soon as the last row is sent, not left to a
    /// collection as a managed array of several megabytes would be.
    /// </summary>
    public sealed unsafe class Decoded : IDisposable
    {
        byte* pixels;
        public readonly int Width, Height;

        Decoded(byte* pixels, int width, int height)
        {
            this.pixels = pixels;
            Width = width;
            Height = height;
        }

        /// <summary>Decodes a PNG (or any image the decoder reads) to RGBA; the decoder's reason when it cannot.</summary>
        public static Decoded FromFile(string path)
        {
            // the file's bytes are read into native memory too: a managed copy would wait for a full collection
            using var handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            if (length > int.MaxValue) throw new InvalidDataException($"{length} bytes is too big for an image");
            byte* bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
            try
            {
                int read = 0;
                while (read < length && RandomAccess.Read(handle, new Span<byte>(bytes + read, (int)length - read), read) is > 0 and var n) read += n;
                using var file = new UnmanagedMemoryStream(bytes, read);
                int w, h, comp;
                byte* px = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(file), &w, &h, &comp, (int)ColorComponents.RedGreenBlueAlpha);
                if (px == null) throw new InvalidDataException(StbImage.stbi__g_failure_reason ?? "not an image");
                var image = new Decoded(px, w, h);
                Premultiply(image.Rows(0, h));
                return image;
            }
            finally
            {
                NativeMemory.Free(bytes);
            }
        }

        public Span<byte> Rows(int first, int count) => new(pixels + (long)first * Width * 4, count * Width * 4);

        // the decoder allocates with the C heap through the runtime's AllocHGlobal
        public void Dispose()
        {
            if (pixels == null) return;
            Marshal.FreeHGlobal((IntPtr)pixels);
            pixels = null;
            GC.SuppressFinalize(this);
        }

        ~Decoded() => Dispose();
    }

    // rows go up from here: a slice of native pixels is copied in, then sent
    readonly byte[] staging = new byte[SliceBytes];

    // an image going up a slice a frame: its texture, decoded pixels and first row not sent yet
    sealed class Slicing
    {
        public required int id;
        public required SpriteAtlas atlas;
        public required Texture2D texture;
        public required Decoded image;
        public int row;
        public double ms;
    }

    Slicing? slicing;

    Texture2D Upload(int id)
    {
        if (slicing is { } s && s.id == id)
        {
            UploadRows(s, int.MaxValue);
            return s.texture;
        }
        var begun = Begin(id);
        if (begun == null) return byId.Count > id && byId[id] is { } made ? made : missing;
        UploadRows(begun, int.MaxValue);
        return begun.texture;
    }

    /// <summary>Waits for the image's decoding and makes its texture (null: the missing square is stored for it).</summary>
    Slicing? Begin(int id)
    {
        var all = Atlases.all;
        while (byId.Count <= id) byId.Add(null);
        if (id >= all.Count || all[id] == null) { byId[id] = missing; return null; }
        var atlas = all[id];
        if (id >= pending.Count || pending[id] is not { } p || p.atlas != atlas) Prefetch(atlas);
        var image = pending[id]!.Value.image.GetAwaiter().GetResult();
        pending[id] = null;
        if (image == null) { byId[id] = missing; return null; }
        if (image.Width != atlas.width || image.Height != atlas.height)
            Log.Warn($"{atlas.imagePath}: the image is {image.Width}x{image.Height} but {atlas.sourcePath} says {atlas.width}x{atlas.height}");
        long began = Stopwatch.GetTimestamp();
        var t = new Texture2D(device, image.Width, image.Height);
        return new Slicing { id = id, atlas = atlas, texture = t, image = image, ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds };
    }

    /// <summary>Sends about <paramref name="bytes"/> more of the image's rows; the last slice stores the texture for its id.</summary>
    void UploadRows(Slicing s, int bytes)
    {
        long began = Stopwatch.GetTimestamp();
        int w = s.image.Width, h = s.image.Height, stride = w * 4;
        // a first draw sends everything now, still through the staging slices
        int end = (int)Math.Min(h, s.row + Math.Max(1L, bytes / stride));
        int band = Math.Max(1, staging.Length / stride);
        while (s.row < end)
        {
            int rows = Math.Min(band, end - s.row);
            var part = s.image.Rows(s.row, rows);
            if (rows * stride <= staging.Length)
            {
                part.CopyTo(staging);
                s.texture.SetData(0, new Rectangle(0, s.row, w, rows), staging, 0, rows * stride);
            }
            else s.texture.SetData(0, new Rectangle(0, s.row, w, rows), part.ToArray(), 0, rows * stride); // a row wider than a slice
            s.row += rows;
        }
        s.ms += Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        if (s.row < h) return;
        s.image.Dispose();
        byId[s.id] = s.texture;
        if (slicing == s) slicing = null;
        uploaded++;
        Log.Debug($"atlas {s.atlas.name}: {w}x{h} uploaded in {s.ms:0.0} ms");
    }

    static Decoded? Decode(SpriteAtlas atlas)
    {
        decoders.Wait();
        try
        {
            return Decoded.FromFile(atlas.imagePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or InvalidDataException or NotSupportedException)
        {
            Log.Error($"{atlas.imagePath}: cannot load the image of atlas \"{atlas.name}\": {e.Message}");
            return null;
        }
        finally { decoders.Release(); }
    }

    /// <summary>The images are drawn premultiplied (the batcher blends so): straight alpha becomes premultiplied in place.</summary>
    public static void Premultiply(byte[] rgba) => Premultiply(rgba.AsSpan());

    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)(rgba[i] * a / 255);
            rgba[i + 1] = (byte)(rgba[i + 1] * a / 255);
            rgba[i + 2] = (byte)(rgba[i + 2] * a / 255);
        }
    }

    public void Dispose()
    {
        Atlases.Loaded -= Prefetch;
        foreach (var p in pending) p?.image.Result?.Dispose();
        pending.Clear();
        slicing?.image.Dispose();
        slicing?.texture.Dispose();
        slicing = null;
        foreach (var t in byId) if (t != null && t != missing) t.Dispose();
        byId.Clear();
        white.Dispose();
        missing.Dispose();
    }
}
