using System;
using Gravewood.Engine.Rendering;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop.Tests;

/// <summary>
/// The child process of the clear-ahead test: after each present the next picture is cleared at once to the last
/// one's colour. A picture of another colour, and one of the same (not cleared again), must come out in their own
/// colour everywhere. Prints "clear ahead: same colours" or the first picture that differs.
/// </summary>
public sealed class ClearAheadCheck : Game
{
    readonly GraphicsDeviceManager graphics;
    DrawListRenderer? renderer;
    readonly DrawList list = new();
    int frame;
    string? fault;
    public int exitCode { get; private set; } = 1;

    // each picture's background
    static readonly Gravewood.Engine.Color[] Colours = { new(1f, 0f, 0f, 1f), new(0f, 0f, 1f, 1f), new(0f, 0f, 1f, 1f) };

    public ClearAheadCheck()
    {
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Gravewood.Engine.Atlases.root = Gravewood.Engine.Content.Folder("art");
        renderer = new DrawListRenderer(GraphicsDevice, null);
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        list.clearColor = Colours[frame];
        renderer!.Draw(list, new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight));
        var pixels = new XnaColor[pp.BackBufferWidth * pp.BackBufferHeight];
        GraphicsDevice.GetBackBufferData(pixels);
        var c = Colours[frame];
        var want = new XnaColor(c.r, c.g, c.b, 1f);
        // the reference view is 16:9 like the window, so no bars: every pixel is the background
        int wrong = Array.FindIndex(pixels, p => p.R != want.R || p.G != want.G || p.B != want.B);
        if (wrong >= 0 && fault == null) fault = $"picture {frame + 1} ({pp.BackBufferWidth}x{pp.BackBufferHeight}): pixel {wrong} is {pixels[wrong]}, not {want}";
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (++frame < Colours.Length)
        {
            renderer!.ClearAhead();
            return;
        }
        Console.WriteLine(fault == null ? "clear ahead: same colours" : $"clear ahead: {fault}");
        exitCode = fault == null ? 0 : 1;
        Exit();
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        base.UnloadContent();
    }
}
