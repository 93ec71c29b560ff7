using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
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
    // two decodes at a time: the menu's three images are ready with the scene, and few decoded images are alive at once
    const int Decoders = 2;

    readonly GraphicsDevice device;
    readonly List<Texture2D?> byId = new();
    readonly List<(SpriteAtlas atlas, Task<ImageResult?> image)?> pending = new();
    static readonly SemaphoreSlim decoders = new(Decoders);
    // images whose decoding began before the store was made (the menu's atlases are read while the window opens)
    static readonly Dictionary<SpriteAtlas, Task<ImageResult?>> ahead = new();
    readonly Texture2D white, missing;

    public TextureStore(GraphicsDevice device)
    {
        this.device = device;
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XnaColor.White });
        missing = new Texture2D(device, 1, 1);
        missing.SetData(new[] { new XnaColor(255, 0, 255, 255) });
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
        Task<ImageResult?>? early;
        lock (ahead) ahead.Remove(atlas, out early);
        pending[id] = (atlas, early ?? Task.Run(() => Decode(atlas)));
    }

    /// <summary>Uploads at most one image whose decoding has finished, so none waits for the frame that first draws it; true if one was.</summary>
    public bool UploadReady()
    {
        for (int id = 1; id < pending.Count; id++)
        {
            if (pending[id] is not { } p || !p.image.IsCompleted) continue;
            while (byId.Count <= id) byId.Add(null);
            if (byId[id] == null) byId[id] = Upload(id);
            return true;
        }
        return false;
    }

    Texture2D Upload(int id)
    {
        var all = Atlases.all;
        if (id >= all.Count || all[id] == null) return missing;
        var atlas = all[id];
        if (id >= pending.Count || pending[id] is not { } p || p.atlas != atlas) Prefetch(atlas);
        var image = pending[id]!.Value.image.GetAwaiter().GetResult();
        pending[id] = null;
        if (image == null) return missing;
        if (image.Width != atlas.width || image.Height != atlas.height)
            Log.Warn($"{atlas.imagePath}: the image is {image.Width}x{image.Height} but {atlas.sourcePath} says {atlas.width}x{atlas.height}");
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var t = new Texture2D(device, image.Width, image.Height);
        t.SetData(image.Data);
        uploaded++;
        Log.Debug($"atlas {atlas.name}: {image.Width}x{image.Height} uploaded in {System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds:0.0} ms");
        return t;
    }

    static ImageResult? Decode(SpriteAtlas atlas)
    {
        decoders.Wait();
        try
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(atlas.imagePath), ColorComponents.RedGreenBlueAlpha);
            Premultiply(image.Data);
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or InvalidDataException or NotSupportedException)
        {
            Log.Error($"{atlas.imagePath}: cannot load the image of atlas \"{atlas.name}\": {e.Message}");
            return null;
        }
        finally { decoders.Release(); }
    }

    /// <summary>The images are drawn premultiplied (the batcher blends so): straight alpha becomes premultiplied in place.</summary>
    public static void Premultiply(byte[] rgba)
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
        foreach (var p in pending) p?.image.Wait();
        pending.Clear();
        foreach (var t in byId) if (t != null && t != missing) t.Dispose();
        byId.Clear();
        white.Dispose();
        missing.Dispose();
    }
}
