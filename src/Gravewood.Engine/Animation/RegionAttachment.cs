using System;

namespace Gravewood.Engine.Animation;

/// <summary>
/// A picture on a slot: an atlas region whose pivot sits at (x, y) in the bone's frame, turned by
/// rotation and scaled; width and height are its size in world units (0: the region's own size).
/// </summary>
public sealed class RegionAttachment
{
    public readonly string name;
    public readonly string region;
    public readonly float x, y, rotation, scaleX, scaleY, width, height;

    // the attachment's own frame relative to its bone: [a b; c d] and offset
    internal readonly float a, b, c, d;
    /// <summary>Index among all attachments of its skeleton file (for per-skeleton caches).</summary>
    internal int id = -1;

    public RegionAttachment(string name, string region, float x, float y, float rotation, float scaleX, float scaleY, float width, float height)
    {
        this.name = name;
        this.region = region;
        this.x = x; this.y = y; this.rotation = rotation;
        this.scaleX = scaleX; this.scaleY = scaleY;
        this.width = width; this.height = height;
        float r = rotation * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        a = cos * scaleX; b = -sin * scaleY;
        c = sin * scaleX; d = cos * scaleY;
    }

    public override string ToString() => $"{name} ({region})";
}
