/*
 * Turns an SVG file into a checked region description that can be drawn onto any canvas. Load
 * parses the XML, validates the size, reads the pivot, border and shape hints, strips them from
 * the tree and only then serialises what is left. Draw renders that stored text and does not go
 * back to the file. Content problems become an ArtBakeException naming the file and, where known,
 * the line.
 */
using System;
using System.Globalization;
using System.IO;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Gravewood.ArtBake;

// One SVG file = one region. Its width/height (px) are the region's size; an element with id="pivot"
// (a circle's cx/cy, or x/y) marks the pivot, and is left out of the picture so artists can drag it around.
// data-border="left bottom right top" (px, or one number for all four) marks the fixed edges of a 9-slice.
// data-shape="tight" cuts a big, partly see-through picture to the pieces worth drawing (see TightShape).
public sealed class SvgSource
{
    const string PivotId = "pivot";

    public string Name { get; }
    public string File { get; }
    public int Width { get; }
    public int Height { get; }
    public float PivotX { get; }  // normalized, from the left
    public float PivotY { get; }  // normalized, from the bottom
    /// <summary>
    /// Pixels; all zero when the source has no data-border.
    /// </summary>
    public (int left, int bottom, int right, int top) Border { get; private init; }
    public bool Tight { get; private init; }
    /// <summary>
    /// The SVG text without the pivot marker and data attributes; Draw parses it anew on each call.
    /// </summary>
    readonly string markup;

    SvgSource(string name, string file, int w, int h, float px, float py, string markup)
    {
        Name = name; File = file; Width = w; Height = h; PivotX = px; PivotY = py; this.markup = markup;
    }

    public static SvgSource Load(string name, string file)
    {
        XDocument doc;
        // SetLineInfo is what lets LineOf report real line numbers. Only malformed XML is
        // translated here; a missing or unreadable file throws its own I/O exception.
        try { doc = XDocument.Load(file, LoadOptions.SetLineInfo); }
        catch (XmlException e) { throw new ArtBakeException($"{file}:{e.LineNumber}:{e.LinePosition}: not valid XML: {e.Message}"); }

        XElement root = doc.Root!;
        if (root.Name.LocalName != "svg") throw new ArtBakeException($"{file}:1: the root element is <{root.Name.LocalName}>, not <svg>");
        float w = Length(root, "width", file), h = Length(root, "height", file);
        // NaN parses as a float but is refused too, since it never equals its own floor. The casts
        // to int further down rely on this check.
        if (w < 1 || h < 1 || w > 4096 || h > 4096 || w != MathF.Floor(w) || h != MathF.Floor(h))
            throw new ArtBakeException($"{file}:{LineOf(root)}: width and height must be whole pixels from 1 to 4096 (got {w} x {h})");

        // Pivot coordinates are user units; a viewBox maps them onto the pixel size.
        float vx = 0, vy = 0, vw = w, vh = h;
        string? viewBox = (string?)root.Attribute("viewBox");
        if (viewBox != null)
        {
            var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out vx)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out vy)
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out vw)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out vh)
                || vw <= 0 || vh <= 0)
                throw new ArtBakeException($"{file}:{LineOf(root)}: viewBox must be four numbers with a positive size, not '{viewBox}'");
        }
        // Without a marker the pivot is the centre of the viewBox.
        float px = vx + vw / 2, py = vy + vh / 2;
        XElement? marker = null;
        foreach (var e in root.Descendants())
            if ((string?)e.Attribute("id") == PivotId) { marker = e; break; }
        if (marker != null)
        {
            // The presence of cx decides which pair is read, not the element's name, so an ellipse
            // works like a circle.
            bool circle = marker.Attribute("cx") != null;
            px = Number(marker, circle ? "cx" : "x", file);
            py = Number(marker, circle ? "cy" : "y", file);
            // The coordinates are read raw, so a transform on the marker or a parent group would
            // move what the artist sees without moving the pivot.
            if (marker.Attribute("transform") != null || marker.Parent != root)
                throw new ArtBakeException($"{file}:{LineOf(marker)}: the pivot marker must sit directly under <svg> with no transform");
            // Removal waits until the search loop has ended, because changing the tree while
            // Descendants is being enumerated can break the enumeration.
            marker.Remove();
        }
        var border = Border9(root, file, (int)w, (int)h);
        root.Attribute("data-border")?.Remove();
        bool tight = Shape(root, file);
        if (tight && border != default)
            throw new ArtBakeException($"{file}:{LineOf(root)}: a 9-slice cannot be cut tight: its middle stretches over the whole region");
        root.Attribute("data-shape")?.Remove();
        // Pivot y is flipped because SVG counts down from the top: with viewBox "0 0 200 100", a
        // marker at (50, 75) gives x = 50 / 200 = 0.25 and y = 1 - 75 / 100 = 0.25.
        return new SvgSource(name, file, (int)w, (int)h, (px - vx) / vw, 1f - (py - vy) / vh, doc.ToString(SaveOptions.DisableFormatting)) { Border = border, Tight = tight };
    }

    // Draws the source with its top-left corner at (x, y) of the canvas.
    public void Draw(SKCanvas canvas, int x, int y)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.FromSvg(markup); }
        catch (Exception e) { throw new ArtBakeException($"{File}: the SVG cannot be drawn: {e.Message}"); }
        if (picture == null) throw new ArtBakeException($"{File}: the SVG cannot be drawn");
        var bounds = picture.CullRect;
        canvas.Save();
        canvas.Translate(x, y);
        // Keeps artwork that overflows its region off the neighbours on a shared canvas. It is set
        // before the scale below, so the rectangle is in region pixels.
        canvas.ClipRect(new SKRect(0, 0, Width, Height));
        // A viewBox other than the pixel size scales the drawing to fill the region.
        if (bounds.Width > 0 && bounds.Height > 0 && (Math.Abs(bounds.Width - Width) > 0.01f || Math.Abs(bounds.Height - Height) > 0.01f))
            canvas.Scale(Width / bounds.Width, Height / bounds.Height);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    /// <summary>
    /// Returns left, bottom, right, top. A single number fills all four, so "8" gives (8, 8, 8, 8),
    /// while two or three numbers are refused.
    /// </summary>
    static (int, int, int, int) Border9(XElement root, string file, int w, int h)
    {
        string? s = (string?)root.Attribute("data-border");
        if (s == null) return default;
        var parts = s.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        var v = new int[4];
        bool ok = parts.Length is 1 or 4;
        // NumberStyles.None accepts digits only, so signs and decimals fail; the first failure
        // ends the loop.
        for (int i = 0; ok && i < 4; i++)
            ok = int.TryParse(parts[parts.Length == 1 ? 0 : i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i]);
        // Opposite edges may meet exactly, leaving no middle: 32 + 32 fits a width of 64.
        if (!ok || v[0] + v[2] > w || v[1] + v[3] > h)
            throw new ArtBakeException($"{file}:{LineOf(root)}: data-border must be one or four whole pixels (left bottom right top) that fit the {w}x{h} region, not '{s}'");
        return (v[0], v[1], v[2], v[3]);
    }

    static bool Shape(XElement root, string file)
    {
        string? s = (string?)root.Attribute("data-shape");
        if (s == null) return false;
        if (s != "tight") throw new ArtBakeException($"{file}:{LineOf(root)}: data-shape can only be 'tight', not '{s}'");
        return true;
    }

    static float Length(XElement e, string attr, string file)
    {
        string? s = (string?)e.Attribute(attr);
        if (s == null) throw new ArtBakeException($"{file}:{LineOf(e)}: <svg> needs a '{attr}' in pixels");
        // "64px" and "64" both give 64; other units such as "%" or "mm" stay in the text and fail
        // the parse.
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new ArtBakeException($"{file}:{LineOf(e)}: '{attr}' must be a number of pixels, not '{s}'");
        return v;
    }

    /// <summary>
    /// Unlike Length, this accepts no "px" suffix, since marker coordinates are user units.
    /// </summary>
    static float Number(XElement e, string attr, string file)
    {
        string? s = (string?)e.Attribute(attr);
        if (s == null || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new ArtBakeException($"{file}:{LineOf(e)}: the pivot marker needs a numeric '{attr}'");
        return v;
    }

    /// <summary>
    /// One-based, and dependent on the line info requested in Load.
    /// </summary>
    static int LineOf(XElement e) => ((IXmlLineInfo)e).LineNumber;
}
