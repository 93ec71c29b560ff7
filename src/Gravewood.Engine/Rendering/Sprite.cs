using System.Numerics;

namespace Gravewood.Engine;

/// <summary>
/// A region of an atlas image. <see cref="rect"/> is in image pixels with x, y the region's top-left
/// pixel; <see cref="pivot"/> is normalized in the region, x from the left, y from the bottom.
/// A tight region keeps only the part of its picture that shows (<see cref="trim"/> says what was cut
/// off each side) and is drawn as its <see cref="pieces"/>: its size, pivot and place stay the whole picture's.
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
    /// <summary>Clear pixels cut off the picture at bake time: left, bottom, right, top.</summary>
    public Vector4 trim;
    /// <summary>The rectangles worth drawing (null: the whole kept rectangle, blended).</summary>
    public SpritePiece[]? pieces;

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
    public Vector2 size => new(pixelWidth / pixelsPerUnit, pixelHeight / pixelsPerUnit);

    /// <summary>The whole picture's size in image pixels, what was trimmed included.</summary>
    public float pixelWidth => rect.width + trim.X + trim.Z;
    public float pixelHeight => rect.height + trim.Y + trim.W;

    /// <summary>True when the sprite is drawn as pieces or lost clear edges: drawing must place them in the whole picture.</summary>
    public bool shaped => pieces != null || trim != Vector4.Zero;

    public int pieceCount => pieces?.Length ?? 1;

    /// <summary>
    /// Piece <paramref name="index"/> as fractions of the whole picture (x from the left, y from the bottom)
    /// and its texture coordinates (u0, v0 top-left, u1, v1 bottom-right).
    /// </summary>
    public void GetPiece(int index, out float fx0, out float fy0, out float fx1, out float fy1, out float u0, out float v0, out float u1, out float v1, out bool opaque)
    {
        var p = pieces != null ? pieces[index].rect : new Rect(0f, 0f, rect.width, rect.height);
        opaque = pieces != null && pieces[index].opaque;
        float w = pixelWidth, h = pixelHeight;
        fx0 = (trim.X + p.x) / w;
        fx1 = (trim.X + p.x + p.width) / w;
        fy1 = 1f - (trim.W + p.y) / h;
        fy0 = 1f - (trim.W + p.y + p.height) / h;
        if (atlas == null || atlas.width <= 0 || atlas.height <= 0) { u0 = v0 = 0f; u1 = v1 = 1f; return; }
        float iw = 1f / atlas.width, ih = 1f / atlas.height;
        u0 = (rect.x + p.x) * iw; v0 = (rect.y + p.y) * ih;
        u1 = (rect.x + p.x + p.width) * iw; v1 = (rect.y + p.y + p.height) * ih;
    }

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
