using System;
using System.IO;
using Gravewood.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Gravewood.Desktop.Tests;

/// <summary>
/// The child process of the slice test: an atlas image decoded ahead goes up a slice a frame; once whole it
/// must read back as the decoded, premultiplied picture. Prints "slices: N frames, same picture" (the frames that sent a slice) or what differs.
/// </summary>
public sealed class TextureSliceCheck : Game
{
    const string AtlasName = "items";
    readonly GraphicsDeviceManager graphics;
    TextureStore? store;
    SpriteAtlas? atlas;
    int frames;
    public int exitCode { get; private set; } = 1;

    public TextureSliceCheck()
    {
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Atlases.root = Gravewood.Engine.Content.Folder("art");
        store = new TextureStore(GraphicsDevice);
        atlas = Atlases.Get(AtlasName);
    }

    readonly System.Diagnostics.Stopwatch waited = System.Diagnostics.Stopwatch.StartNew();

    protected override void Update(GameTime gameTime)
    {
        // frames that sent a slice (the decoding takes a while first)
        if (store!.UploadReady()) frames++;
        if (store.uploaded > 0 || waited.Elapsed.TotalSeconds > 30) Check();
        base.Update(gameTime);
    }

    void Check()
    {
        var texture = store!.Get(atlas!.textureId);
        var shown = new byte[texture.Width * texture.Height * 4];
        texture.GetData(shown);
        var decoded = ImageResult.FromMemory(File.ReadAllBytes(atlas.imagePath), ColorComponents.RedGreenBlueAlpha);
        TextureStore.Premultiply(decoded.Data);
        int first = -1;
        for (int i = 0; i < shown.Length && first < 0; i++) if (shown[i] != decoded.Data[i]) first = i;
        if (store.uploaded == 0) Console.WriteLine($"slices: not whole after {frames} frames");
        else if (first >= 0) Console.WriteLine($"slices: byte {first} (row {first / (texture.Width * 4)}) differs after {frames} frames");
        else
        {
            Console.WriteLine($"slices: {frames} frames for {texture.Width}x{texture.Height}, same picture");
            exitCode = 0;
        }
        Exit();
    }

    protected override void UnloadContent()
    {
        store?.Dispose();
        base.UnloadContent();
    }
}
