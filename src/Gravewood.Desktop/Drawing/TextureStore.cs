using System;
using System.Collections.Generic;
using System.IO;
using Gravewood.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>
/// The images of the atlases by the engine's texture id, decoded on first use and premultiplied.
/// Id 0 is a white pixel. A missing or broken image is logged once with its path and drawn as a
/// magenta square, so the game goes on and the fault is plain to see.
/// </summary>
public sealed class TextureStore : IDisposable
{
    readonly GraphicsDevice device;
    readonly List<Texture2D?> byId = new();
    readonly Texture2D white, missing;

    public TextureStore(GraphicsDevice device)
    {
        this.device = device;
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XnaColor.White });
        missing = new Texture2D(device, 1, 1);
        missing.SetData(new[] { new XnaColor(255, 0, 255, 255) });
    }

    public Texture2D White => white;

    public Texture2D Get(int id)
    {
        if (id <= 0) return white;
        while (byId.Count <= id) byId.Add(null);
        return byId[id] ??= Load(id);
    }

    Texture2D Load(int id)
    {
        var all = Atlases.all;
        if (id >= all.Count || all[id] == null) return missing;
        var atlas = all[id];
        try
        {
            using var file = File.OpenRead(atlas.imagePath);
            var t = Texture2D.FromStream(device, file);
            Premultiply(t);
            if (t.Width != atlas.width || t.Height != atlas.height)
                Log.Warn($"{atlas.imagePath}: the image is {t.Width}x{t.Height} but {atlas.sourcePath} says {atlas.width}x{atlas.height}");
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"{atlas.imagePath}: cannot load the image of atlas \"{atlas.name}\": {e.Message}");
            return missing;
        }
    }

    static void Premultiply(Texture2D t)
    {
        var px = new XnaColor[t.Width * t.Height];
        t.GetData(px);
        for (int i = 0; i < px.Length; i++)
        {
            var c = px[i];
            if (c.A == 255) continue;
            px[i] = new XnaColor(c.R * c.A / 255, c.G * c.A / 255, c.B * c.A / 255, c.A);
        }
        t.SetData(px);
    }

    public void Dispose()
    {
        foreach (var t in byId) if (t != null && t != missing) t.Dispose();
        byId.Clear();
        white.Dispose();
        missing.Dispose();
    }
}
