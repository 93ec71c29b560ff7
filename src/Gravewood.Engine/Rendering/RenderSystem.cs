namespace Gravewood.Engine.Rendering;

/// <summary>End of frame: visibility for this frame (filled in by the rendering layer).</summary>
internal static class RenderSystem
{
    internal static void EndFrame() { }
    internal static void Reset() { }
}
