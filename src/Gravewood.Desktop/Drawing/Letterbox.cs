using System;
using System.Numerics;

namespace Gravewood.Desktop;

/// <summary>
/// The 16:9 reference view (1280x720) fitted into a window of any shape: scaled uniformly, centred,
/// with bars on the sides or above and below.
/// </summary>
public readonly struct Letterbox
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public readonly float scale;
    public readonly Vector2 offset;
    public readonly int windowWidth, windowHeight;

    public Letterbox(int windowWidth, int windowHeight)
    {
        this.windowWidth = Math.Max(1, windowWidth);
        this.windowHeight = Math.Max(1, windowHeight);
        scale = MathF.Min(this.windowWidth / ReferenceWidth, this.windowHeight / ReferenceHeight);
        offset = new Vector2((this.windowWidth - ReferenceWidth * scale) * 0.5f, (this.windowHeight - ReferenceHeight * scale) * 0.5f);
    }

    /// <summary>A window pixel in reference space; <paramref name="inside"/> is false on the bars.</summary>
    public Vector2 WindowToReference(Vector2 window, out bool inside)
    {
        var p = (window - offset) / scale;
        inside = p.X >= 0f && p.Y >= 0f && p.X < ReferenceWidth && p.Y < ReferenceHeight;
        return p;
    }

    public Vector2 ReferenceToWindow(Vector2 reference) => offset + reference * scale;

    /// <summary>The view in window pixels, rounded outwards to whole pixels.</summary>
    public (int x, int y, int width, int height) ViewPixels
        => ((int)MathF.Floor(offset.X), (int)MathF.Floor(offset.Y), (int)MathF.Ceiling(ReferenceWidth * scale), (int)MathF.Ceiling(ReferenceHeight * scale));
}
