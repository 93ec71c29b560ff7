using Gravewood.Engine.Rendering;

namespace Gravewood.Desktop;

/// <summary>The window's drawing: the engine's newest draw list, between its last two states, into the letterboxed view.</summary>
public sealed class Drawing : IHostModule
{
    GravewoodGame host = null!;
    DrawListRenderer? renderer;

    public void Initialize(GravewoodGame host)
    {
        this.host = host;
        renderer = new DrawListRenderer(host.GraphicsDevice, TextDrawer.FindFont());
    }

    public void BeforeFrame(float deltaTime) { }

    public void Draw()
    {
        var pp = host.GraphicsDevice.PresentationParameters;
        renderer?.Draw(DrawList.Current, new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight), host.drawSince);
        renderer?.UploadReady();
    }

    public void Dispose() => renderer?.Dispose();
}
