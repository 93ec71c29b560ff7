/*
 * Draws a PNG sheet of skeleton poses, to check a rig by eye. Run turns its arguments into a list
 * of animation and time columns, finds the skeleton by name and reads its atlas through LoadAtlas.
 * For each cell it poses a new Skeleton with a new AnimationState, so nothing carries over from
 * the cell before, then draws the slots in draw order. Bones live in world units with y up and the
 * canvas in pixels with y down, so a cell's origin is added and y is negated on the way to the
 * screen.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Gravewood.Engine.Animation;
using SkiaSharp;

namespace Gravewood.RigGen;

/// <summary>
/// A contact sheet of a skeleton: one row per skin, one column per animation at a time, drawn from the
/// atlas through the engine's own bone and attachment maths, with the ground line under the feet.
/// </summary>
public static class Preview
{
    /// <summary>
    /// The plain 64s further down are atlas pixels per world unit. Changing this constant zooms the
    /// characters, while cells and labels keep their pixel size.
    /// </summary>
    const float Scale = 64f; // screen px per world unit
    const int CellW = 230, CellH = 260, Label = 18;

    /// <summary>
    /// Takes the arguments after the word "preview". Animation names joined by "+" play on tracks
    /// 0, 1 and so on, and "run+aim@0,0.25;setup" gives three columns.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 3) throw new ArgumentException("usage: RigGen preview OUT.png SKELETON ANIM@t,t;ANIM@t [SKIN ...]");
        string output = args[0], skeletonName = args[1];
        var columns = new List<(string anim, float time)>();
        foreach (var part in args[2].Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = part.Split('@');
            // A part without "@" is shown once, at time 0.
            var times = at.Length > 1 ? at[1].Split(',') : new[] { "0" };
            foreach (var t in times) columns.Add((at[0], float.Parse(t, CultureInfo.InvariantCulture)));
        }
        var skins = args.Length > 3 ? args[3..] : new[] { "default" };

        string content = Path.GetDirectoryName(SkeletonData.ContentDirectory)!;
        var data = SkeletonData.Find(skeletonName);
        var (atlasImage, regions) = LoadAtlas(Path.Combine(content, "art", data.atlasName + ".json"));

        // one pose of many skins: lay the skins out in a grid instead of a column
        int perRow = columns.Count == 1 ? Math.Min(9, skins.Length) : columns.Count;
        // Rounds up so a partly filled last row still gets its space: 10 skins at 9 per row give
        // (10 + 8) / 9 = 2 rows.
        int rows = columns.Count == 1 ? (skins.Length + perRow - 1) / perRow : skins.Length;
        using var surface = SKSurface.Create(new SKImageInfo(CellW * perRow, (CellH + Label) * rows));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xff, 0xfb, 0xf0));
        using var font = new SKFont(SKTypeface.Default, 12);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var ground = new SKPaint { Color = new SKColor(0x70, 0x90, 0x50), StrokeWidth = 2 };
        using var paint = new SKPaint { IsAntialias = true };
        for (int skinIndex = 0; skinIndex < skins.Length; skinIndex++)
            for (int column = 0; column < columns.Count; column++)
            {
                var (anim, time) = columns[column];
                // With one column the skin index runs along the grid: index 10 at 9 per row lands
                // in row 1, column 1. Otherwise skins go down and columns go across.
                int row = columns.Count == 1 ? skinIndex / perRow : skinIndex;
                int col = columns.Count == 1 ? skinIndex % perRow : column;
                string skin = skins[skinIndex];
                // the ledge animations hang below the origin (the ledge top), so they get room underneath
                float ox = col * CellW + CellW * 0.45f, oy = row * (CellH + Label) + Label + (anim.StartsWith("edge") ? CellH * 0.45f : CellH - 40);
                canvas.DrawLine(col * CellW + 5, oy, (col + 1) * CellW - 5, oy, ground);
                canvas.DrawText($"{skin} {anim}@{time:0.###}", col * CellW + 4, row * (CellH + Label) + 14, SKTextAlign.Left, font, ink);
                var sk = new Skeleton(data);
                if (skin != "default") sk.SetSkin(skin);
                var state = new AnimationState(data);
                var aimed = anim.Split('!');
                // The word "setup" plays nothing and leaves the bones in their setup pose; an
                // angle after "!" still applies to it.
                if (aimed[0] != "setup")
                {
                    var first = aimed[0].Split('+');
                    for (int track = 0; track < first.Length; track++) state.SetAnimation(track, first[track], true);
                    state.Update(time);
                    state.Apply(sk);
                    state.Update(0f);
                    state.Apply(sk);
                }
                // "!135" turns the aimed bones as the player's diagonal aim does
                if (aimed.Length > 1)
                    foreach (var b in new[] { "neck", "arm_upper_far", "arm_upper_near" })
                        sk.FindBone(b)!.rotation = float.Parse(aimed[1], CultureInfo.InvariantCulture);
                // Later slots paint over earlier ones, so this order decides which limb is in
                // front.
                foreach (var slot in sk.drawOrder)
                {
                    var att = slot.Attachment;
                    // The slot's colour matters here just for its alpha: zero hides the slot, and
                    // any other colour is drawn without a tint.
                    if (att == null || slot.color.a <= 0) continue;
                    if (!regions.TryGetValue(att.region, out var r)) throw new InvalidOperationException($"no region {att.region}");
                    var m = slot.AttachmentToSkeleton();
                    float a = m.M11, c = m.M12, b = m.M21, d = m.M22;
                    // The region's top left corner seen from its pivot, in world units with y up.
                    // The vertical pivot counts from the bottom edge: 128 by 64 pixels with pivot
                    // 0.25, 0.5 gives x0 = -0.5 and y0 = 0.5.
                    float x0 = -r.px * r.w / 64f, y0 = (r.h - r.py * r.h) / 64f;
                    float tx = a * x0 + b * y0 + m.M31, ty = c * x0 + d * y0 + m.M32;
                    // Maps region pixels, whose y runs down, straight to canvas pixels. The b and
                    // c terms change sign because one of their two axes is flipped; d is flipped
                    // twice and stays positive.
                    var mat = new SKMatrix(Scale * a / 64f, -Scale * b / 64f, ox + Scale * tx,
                                           -Scale * c / 64f, Scale * d / 64f, oy - Scale * ty, 0, 0, 1);
                    // SetMatrix replaces the whole canvas matrix, so it must be restored before
                    // the dots and the next cell's line and label are drawn.
                    canvas.Save();
                    canvas.SetMatrix(mat);
                    canvas.DrawBitmap(atlasImage, new SKRect(r.x, r.y, r.x + r.w, r.y + r.h), new SKRect(0, 0, r.w, r.h), paint);
                    canvas.Restore();
                }
                foreach (var name in new[] { "muzzle_pistol", "muzzle_machinegun", "muzzle_gun" })
                {
                    var bone = sk.FindBone(name);
                    // A skeleton without these muzzle bones gets no dots.
                    if (bone == null) continue;
                    using var dot = new SKPaint { Color = SKColors.Magenta };
                    canvas.DrawCircle(ox + Scale * bone.worldX, oy - Scale * bone.worldY, 2, dot);
                }
            }
        using var img = surface.Snapshot();
        using var png = img.Encode(SKEncodedImageFormat.Png, 100);
        // An existing file is overwritten. The inner using closes it before the success message is
        // printed.
        using (var f = File.Create(output)) png.SaveTo(f);
        Console.WriteLine($"wrote {output}");
        return 0;
    }

    /// <summary>
    /// Reads the atlas JSON and the image it names, which is looked up in the JSON's own folder.
    /// Positions and sizes are in pixels, pivots are fractions of the region's size.
    /// </summary>
    static (SKBitmap, Dictionary<string, (int x, int y, int w, int h, float px, float py)>) LoadAtlas(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var regions = new Dictionary<string, (int, int, int, int, float, float)>();
        foreach (var p in doc.RootElement.GetProperty("regions").EnumerateObject())
        {
            var v = p.Value;
            regions[p.Name] = (v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(), v.GetProperty("w").GetInt32(), v.GetProperty("h").GetInt32(),
                v.GetProperty("pivotX").GetSingle(), v.GetProperty("pivotY").GetSingle());
        }
        var image = SKBitmap.Decode(Path.Combine(Path.GetDirectoryName(path)!, doc.RootElement.GetProperty("image").GetString()!));
        return (image, regions);
    }
}
