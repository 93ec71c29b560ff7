using System.Numerics;

namespace Gravewood.Engine;

/// <summary>
/// A region of an atlas image. <see cref="rect"/> is in image pixels with x, y the region's top-left
/// pixel; <see cref="pivot"/> is normalized in the region, x from the left, y from the bottom.
/// </summary>
public sealed class Sprite
{
    public string name = "";
    /// <summary>The atlas the pixels live in; the host loads its image once.</summary>
    public SpriteAtlas? atlas;
    public Rect rect;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 64f;
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top (zero when not sliced).</summary>
    public Vector4 border;

    public Sprite() { }

    public Sprite(SpriteAtlas? atlas, string name, Rect rect, Vector2 pivot, float pixelsPerUnit = 64f)
    {
        this.atlas = atlas;
        this.name = name;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Size in world units (1 unit = <see cref="pixelsPerUnit"/> image pixels).</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The image id the host draws from (0 is the plain white pixel).</summary>
    public int textureId => atlas?.textureId ?? 0;

    /// <summary>Texture coordinates of the region: u0, v0 top-left and u1, v1 bottom-right, 0..1 with v down.</summary>
    public void GetUV(out float u0, out float v0, out float u1, out float v1)
    {
        if (atlas == null || atlas.width <= 0 || atlas.height <= 0) { u0 = v0 = 0f; u1 = v1 = 1f; return; }
        float iw = 1f / atlas.width, ih = 1f / atlas.height;
        u0 = rect.x * iw; v0 = rect.y * ih;
        u1 = (rect.x + rect.width) * iw; v1 = (rect.y + rect.height) * ih;
    }

    public override string ToString() => atlas == null ? name : $"{atlas.name}/{name}";
}
