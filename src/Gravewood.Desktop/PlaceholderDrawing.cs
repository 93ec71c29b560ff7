/*
 * Paints one flat card a frame from the active scene's PlaceholderScreen, with bands, a row of
 * blocks and two centred lines of text. Initialize must run before Draw, since it makes the batch,
 * the white texture and the font that Draw shares. The layout is in 1280x720 units, turned into
 * pixels through the host's view rectangle and scale.
 */
using System;
using System.Diagnostics;
using System.IO;
using FontStashSharp;
using Gravewood.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Gravewood.Desktop;

/// <summary>Draws the stand-in scenes (their name on a coloured card) until the real renderer draws the game.</summary>
public sealed class PlaceholderDrawing : IHostModule
{
    const int TitleSize = 72, HintSize = 28; // pixels at 1280x720
    const string FallbackFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    GravewoodGame host = null!;
    SpriteBatch batch = null!;
    Texture2D white = null!;
    /// <summary>
    /// Stays null when FindFont returns null; Draw then leaves out the text but still paints the
    /// card.
    /// </summary>
    FontSystem? fonts;
    Scene? shownScene;
    PlaceholderScreen? screen;

    public void Initialize(GravewoodGame host)
    {
        this.host = host;
        batch = new SpriteBatch(host.GraphicsDevice);
        // One white pixel, stretched to a rectangle and tinted by the draw colour, serves for all
        // the solid fills.
        white = new Texture2D(host.GraphicsDevice, 1, 1);
        white.SetData(new[] { XnaColor.White });
        string? path = FindFont();
        if (path == null)
        {
            Log.Warn("no TTF font found through fontconfig; scene names are not drawn");
            return;
        }
        fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(path));
    }

    /// <summary>
    /// fc-match answers with its nearest match even when the family is not installed, so the result
    /// counts only if it is an existing .ttf; otherwise the fixed path is tried.
    /// </summary>
    static string? FindFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("DejaVu Sans:style=Book");
            using var p = Process.Start(start);
            if (p != null)
            {
                // Read before waiting, so the child cannot block on a full pipe.
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        return File.Exists(FallbackFont) ? FallbackFont : null;
    }

    public void BeforeFrame(float deltaTime) { }

    public void Draw()
    {
        // looked up once a scene, not every frame
        if (SceneLoader.activeScene != shownScene)
        {
            // Remembered even when no screen is found, so a scene without one is not searched
            // again each frame.
            shownScene = SceneLoader.activeScene;
            screen = GameObject.FindObjectOfType<PlaceholderScreen>();
        }
        if (screen == null || !screen.isActiveAndEnabled) return;
        var view = host.ViewRectangle;
        float s = host.viewScale;
        var bg = screen.background;
        var card = new XnaColor(bg.r, bg.g, bg.b, 1f);

        batch.Begin(samplerState: SamplerState.LinearClamp);
        batch.Draw(white, view, card);
        // a lighter band behind the title and a ground strip, so the view reads as a scene
        batch.Draw(white, Rect(view, s, 0, 250, 1280, 180), XnaColor.Lerp(card, XnaColor.White, 0.12f));
        batch.Draw(white, Rect(view, s, 0, 640, 1280, 80), XnaColor.Lerp(card, XnaColor.Black, 0.35f));
        // Blocks 40 wide every 80 units, from 20 to 1260, standing on the ground strip at 640.
        for (int i = 0; i < 16; i++)
            batch.Draw(white, Rect(view, s, i * 80 + 20, 610, 40, 30), XnaColor.Lerp(card, XnaColor.White, 0.25f));
        if (fonts != null)
        {
            Centered(fonts.GetFont(TitleSize * s), screen.title, view, 340 * s, XnaColor.White);
            Centered(fonts.GetFont(HintSize * s), "click to continue", view, 470 * s, new XnaColor(220, 220, 220));
        }
        batch.End();
    }

    /// <summary>
    /// Sizes round up so neighbours still meet: at scale 0.75 and view.Y 0, a block's top 457.5
    /// becomes 457 and its height 22.5 becomes 23, ending at 480 where the ground starts.
    /// </summary>
    static Rectangle Rect(Rectangle view, float s, float x, float y, float w, float h)
        => new((int)(view.X + x * s), (int)(view.Y + y * s), (int)MathF.Ceiling(w * s), (int)MathF.Ceiling(h * s));

    /// <summary>
    /// Here y is the text's middle, already scaled to pixels and measured from the view's top.
    /// </summary>
    void Centered(SpriteFontBase font, string text, Rectangle view, float y, XnaColor color)
    {
        var size = font.MeasureString(text);
        batch.DrawString(font, text, new Vector2(view.X + (view.Width - size.X) / 2f, view.Y + y - size.Y / 2f), color);
    }

    public void Dispose()
    {
        fonts?.Dispose();
        white?.Dispose();
        batch?.Dispose();
    }
}
