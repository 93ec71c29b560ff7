using System;
using Gravewood.Engine;
using Gravewood.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using V2 = System.Numerics.Vector2;
using V3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop.Tests;

/// <summary>
/// The child process of the tight backdrop test: both worlds' baked backdrop layers drawn as their pieces
/// (the sky unblended), then each as one blended rectangle over what the bake kept, at the game's scale and
/// an uneven camera place; prints how many pixels of the two pictures differ. Usage: --tight-backdrop
/// </summary>
public sealed class TightBackdropCheck : Game
{
    const float Scale = 2.1f; // the game's: texels fall between pixels
    readonly GraphicsDeviceManager graphics;
    DrawListRenderer? renderer;
    readonly System.Collections.Generic.List<SpriteRenderer> layers = new();
    XnaColor[]? tight;
    int frames;
    long differ, total;
    int worst;
    public int exitCode { get; private set; } = 1;

    public TightBackdropCheck()
    {
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        base.Initialize();
        FrameLoop.ResetAll();
        Atlases.root = Gravewood.Engine.Content.Folder("art");
        renderer = new DrawListRenderer(GraphicsDevice, null);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new V3(3.37f, 1.13f, -10f);
        cam.orthographicSize = 9f;
        cam.backgroundColor = Gravewood.Engine.Color.FromBytes(200, 40, 160);
        Build("forest_bg");
    }

    void Build(string atlas)
    {
        foreach (var l in layers) GameObject.Destroy(l.gameObject);
        layers.Clear();
        string[] names = { "bg/far", "bg/mid", "bg/near" };
        for (int i = 0; i < names.Length; i++)
        {
            var sprite = Atlases.GetSprite(atlas + "/" + names[i]);
            var go = new GameObject(names[i]);
            go.transform.position = new V3(-25.1f + 3.3f * i, 9.6f, 0f);
            go.transform.localScale = new V3(Scale, Scale, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.drawMode = SpriteDrawMode.Tiled;
            r.size = new V2(sprite.size.X * 2f, sprite.size.Y);
            r.sortingOrder = i;
            layers.Add(r);
        }
    }

    // the same pixels kept by the bake, drawn as one blended rectangle
    static Sprite Whole(Sprite s) => new(s.atlas, s.name + "/whole", s.rect, s.pivot, s.pixelsPerUnit) { trim = s.trim };

    protected override void Update(GameTime gameTime)
    {
        FrameLoop.Frame(1f / 64f);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XnaColor.Black);
        var pp = GraphicsDevice.PresentationParameters;
        renderer!.Draw(DrawList.Current, new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight));
        base.Draw(gameTime);
        frames++;
        // frame 2 the pieces, frame 4 the whole rectangles, then the castle the same way
        if (frames is 2 or 6)
        {
            tight = Pixels();
            foreach (var l in layers) l.sprite = Whole(l.sprite!);
        }
        else if (frames is 4 or 8)
        {
            var whole = Pixels();
            for (int i = 0; i < whole.Length; i++)
            {
                var a = tight![i];
                var b = whole[i];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
            total += whole.Length;
            if (frames == 4) Build("castle_bg");
            else
            {
                Console.WriteLine($"tight: {differ} of {total} pixels differ, by at most {worst}");
                exitCode = 0;
                Exit();
            }
        }
    }

    XnaColor[] Pixels()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var pixels = new XnaColor[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(pixels);
        return pixels;
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        base.UnloadContent();
    }
}
