/*
 * Builds a tile sheet image and its JSON description from an atlas folder's list file. Read
 * resolves the listed names against sources already loaded and fixes one cell size for the whole
 * grid; Write then draws the image and WriteJson describes it. Both walk the same cell list, so a
 * tile's position in the picture and its index in the JSON agree.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using SkiaSharp;

namespace Gravewood.ArtBake;

// For the Tiled editor: tileset.txt in an atlas folder lists regions, one a line (a blank line leaves a cell
// empty); they are laid out on a plain grid, tile id = line index, in <atlas>_tiles.png. Smaller regions sit
// at the top-left of their cell, so a platform's walking surface meets the top of the tile.
public sealed class TileGrid
{
    public const string ListFile = "tileset.txt";
    public const int Columns = 8;

    readonly string atlas;
    /// <summary>
    /// The index is the tile id; null marks an empty cell.
    /// </summary>
    readonly List<SvgSource?> cells;
    readonly int cellW, cellH;

    TileGrid(string atlas, List<SvgSource?> cells, int cellW, int cellH)
    {
        this.atlas = atlas; this.cells = cells; this.cellW = cellW; this.cellH = cellH;
    }

    public string ImageName => atlas + "_tiles.png";
    /// <summary>
    /// Rounds up so a partly filled row counts: 9 cells give (9 + 7) / 8 = 2 rows.
    /// </summary>
    int Rows => (cells.Count + Columns - 1) / Columns;

    public static TileGrid? Read(string folder, string atlas, List<SvgSource> sources)
    {
        string list = Path.Combine(folder, ListFile);
        if (!File.Exists(list)) return null;
        var byName = new Dictionary<string, SvgSource>(StringComparer.Ordinal);
        foreach (var s in sources) byName[s.Name] = s;

        var cells = new List<SvgSource?>();
        string[] lines = File.ReadAllLines(list);
        // Blank lines at the end are dropped so they add no cells; those in between stay, because
        // removing one would shift each later tile id.
        int last = lines.Length;
        while (last > 0 && lines[last - 1].Trim().Length == 0) last--;
        int w = 1, h = 1;
        for (int i = 0; i < last; i++)
        {
            string name = lines[i].Trim();
            if (name.Length == 0) { cells.Add(null); continue; }
            if (!byName.TryGetValue(name, out var s)) throw new ArtBakeException($"{list}:{i + 1}: no region '{name}' in this folder");
            cells.Add(s);
            // The cell grows to the largest width and the largest height listed, which may come
            // from different regions.
            w = Math.Max(w, s.Width); h = Math.Max(h, s.Height);
        }
        // Trailing blanks are already gone, so an empty list here means the file had no names at
        // all.
        if (cells.Count == 0) throw new ArtBakeException($"{list}: lists no region");
        return new TileGrid(atlas, cells, w, h);
    }

    public void Write(string path)
    {
        // Columns is fixed, so a list shorter than 8 still gives a sheet 8 cells wide.
        using var bitmap = new SKBitmap(new SKImageInfo(Columns * cellW, Rows * cellH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < cells.Count; i++)
                cells[i]?.Draw(canvas, i % Columns * cellW, i / Columns * cellH);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }

    /// <summary>
    /// Writes a named property, so the writer must already be inside an open JSON object.
    /// </summary>
    public void WriteJson(Utf8JsonWriter json)
    {
        json.WriteStartObject("tileset");
        json.WriteString("image", ImageName);
        json.WriteNumber("tileWidth", cellW);
        json.WriteNumber("tileHeight", cellH);
        json.WriteNumber("columns", Columns);
        json.WriteStartArray("tiles");
        foreach (var c in cells)
        {
            // Empty cells are written as null to keep array positions equal to tile ids.
            if (c == null) json.WriteNullValue();
            else json.WriteStringValue(c.Name);
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
