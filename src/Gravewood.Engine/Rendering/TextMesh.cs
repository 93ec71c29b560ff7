using System;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>
/// Text standing in the world (damage numbers): sorted with the sprites by layer and order, sized
/// in world units so it zooms with the camera.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    /// <summary>Font size; with <see cref="characterSize"/> 1 a size of 64 is one world unit tall.</summary>
    public float fontSize = 32f;
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public Color color = Color.white;

    float WorldSize => fontSize * characterSize / 64f * MathF.Abs(transform.lossyScale.Y);

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            if (string.IsNullOrEmpty(text)) return new Bounds(p, Vector3.Zero);
            float size = WorldSize;
            var m = Fonts.measurer;
            int lines = TextLayout.Break(text, size, 0f, false, m);
            float w = 0f;
            foreach (var l in TextLayout.Lines(lines)) w = MathF.Max(w, l.width);
            float h = lines * m.LineHeight(size);
            int col = (int)anchor % 3, row = (int)anchor / 3;
            float cx = p.X + (col == 0 ? w * 0.5f : col == 2 ? -w * 0.5f : 0f);
            float cy = p.Y + (row == 0 ? -h * 0.5f : row == 2 ? h * 0.5f : 0f);
            return new Bounds(new Vector3(cx, cy, p.Z), new Vector3(w, h, 0f));
        }
    }

    internal override void Emit(DrawListBuilder into, Camera cam)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        var p = transform.position;
        var at = cam.WorldToDraw(new Vector2(p.X, p.Y));
        TextLayout.Emit(into, text, WorldSize * cam.DrawScale, new Rect(at.X, at.Y, 0f, 0f), anchor, false, color);
    }
}
