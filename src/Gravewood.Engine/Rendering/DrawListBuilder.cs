using System;
using System.Numerics;

namespace Gravewood.Engine.Rendering;

/// <summary>
/// Fills a <see cref="DrawList"/>. World items get a sort key (layer, order, arrival) and are sorted
/// once all are in; the UI and immediate-mode items that follow keep their arrival order.
/// </summary>
internal sealed class DrawListBuilder
{
    DrawList list = new();
    ulong[] keys = new ulong[512];
    DrawItem[] scratch = new DrawItem[512];
    int worldCount;
    bool sortingWorld;
    ulong groupKey;
    int currentClip;
    bool open;

    internal DrawList List => list;

    internal void Begin(DrawList target)
    {
        list = target;
        list.vertexCount = 0;
        list.itemCount = 0;
        list.runCount = 0;
        list.clipCount = 1;
        worldCount = 0;
        sortingWorld = true;
        currentClip = 0;
        open = false;
    }

    /// <summary>
    /// Room for three times the vertices, items and text runs given (what a level draws at once): a zoom zone
    /// widens the view by half each way, so tiled ground draws up to 2.25 times as many tiles.
    /// </summary>
    internal void Reserve(int vertices, int items, int runs)
    {
        vertices *= 3; items *= 3; runs *= 3;
        if (list.vertices.Length < vertices) Array.Resize(ref list.vertices, vertices);
        if (list.items.Length < items) Array.Resize(ref list.items, items);
        if (keys.Length < list.items.Length) Array.Resize(ref keys, list.items.Length);
        if (scratch.Length < list.items.Length) scratch = new DrawItem[list.items.Length];
        if (list.runs.Length < runs) Array.Resize(ref list.runs, runs);
    }

    /// <summary>Starts the items of one world renderer.</summary>
    internal void BeginWorldGroup(int layer, int order)
    {
        groupKey = ((ulong)(uint)Math.Clamp(layer, 0, 0xFFFF) << 48) | ((ulong)(uint)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768) << 32);
        open = false;
    }

    /// <summary>Sorts the world part; everything added after is drawn on top in arrival order.</summary>
    internal void EndWorld()
    {
        int n = list.itemCount;
        if (scratch.Length < n) scratch = new DrawItem[keys.Length];
        Array.Sort(keys, 0, n);
        Array.Copy(list.items, scratch, n);
        for (int i = 0; i < n; i++) list.items[i] = scratch[(int)(uint)keys[i]];
        worldCount = n;
        sortingWorld = false;
        open = false;
    }

    internal void SetClip(Rect? clip)
    {
        if (clip is Rect r)
        {
            if (list.clipCount == list.clips.Length) Array.Resize(ref list.clips, list.clips.Length * 2);
            list.clips[list.clipCount] = r;
            currentClip = list.clipCount++;
        }
        else currentClip = 0;
        open = false;
    }

    internal int CurrentClip => currentClip;
    internal void RestoreClip(int clipIndex)
    {
        if (currentClip != clipIndex) open = false;
        currentClip = clipIndex;
    }

    /// <summary>Makes sure the current item draws triangles from <paramref name="textureId"/>, opaque ones (no blending) or not.</summary>
    internal void BeginTriangles(int textureId, bool opaque = false)
    {
        if (open && list.itemCount > 0)
        {
            ref var last = ref list.items[list.itemCount - 1];
            if (last.kind == DrawKind.Triangles && last.textureId == textureId && last.clip == currentClip && last.opaque == opaque) return;
        }
        ref var item = ref NewItem();
        item.kind = DrawKind.Triangles;
        item.textureId = textureId;
        item.opaque = opaque;
        item.first = list.vertexCount;
        item.count = 0;
        open = true;
    }

    ref DrawItem NewItem()
    {
        if (list.itemCount == list.items.Length)
        {
            Array.Resize(ref list.items, list.items.Length * 2);
        }
        if (sortingWorld)
        {
            if (keys.Length < list.items.Length) Array.Resize(ref keys, list.items.Length);
            keys[list.itemCount] = groupKey | (uint)list.itemCount;
        }
        ref var item = ref list.items[list.itemCount++];
        item = default;
        item.clip = currentClip;
        return ref item;
    }

    void Reserve(int vertices)
    {
        int need = list.vertexCount + vertices;
        if (need <= list.vertices.Length) return;
        int size = list.vertices.Length;
        while (size < need) size *= 2;
        Array.Resize(ref list.vertices, size);
    }

    /// <summary>A quad given clockwise from top-left in draw space, with the image rectangle u0,v0 - u1,v1.</summary>
    internal void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Color c)
    {
        Reserve(6);
        var v = list.vertices;
        int i = list.vertexCount;
        v[i].position = tl; v[i].uv = new Vector2(u0, v0); v[i].color = c;
        v[i + 1].position = tr; v[i + 1].uv = new Vector2(u1, v0); v[i + 1].color = c;
        v[i + 2].position = br; v[i + 2].uv = new Vector2(u1, v1); v[i + 2].color = c;
        v[i + 3] = v[i];
        v[i + 4] = v[i + 2];
        v[i + 5].position = bl; v[i + 5].uv = new Vector2(u0, v1); v[i + 5].color = c;
        list.vertexCount += 6;
        list.items[list.itemCount - 1].count += 6;
    }

    internal void Triangle(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Color col)
    {
        Reserve(3);
        var v = list.vertices;
        int i = list.vertexCount;
        v[i].position = a; v[i].uv = ua; v[i].color = col;
        v[i + 1].position = b; v[i + 1].uv = ub; v[i + 1].color = col;
        v[i + 2].position = c; v[i + 2].uv = uc; v[i + 2].color = col;
        list.vertexCount += 3;
        list.items[list.itemCount - 1].count += 3;
    }

    internal void Triangle(in DrawVertex a, in DrawVertex b, in DrawVertex c)
    {
        Reserve(3);
        var v = list.vertices;
        int i = list.vertexCount;
        v[i] = a; v[i + 1] = b; v[i + 2] = c;
        list.vertexCount += 3;
        list.items[list.itemCount - 1].count += 3;
    }

    /// <summary>Starts a text item; lines follow through <see cref="TextLine"/>.</summary>
    internal void BeginText()
    {
        if (open && list.itemCount > 0)
        {
            ref var last = ref list.items[list.itemCount - 1];
            if (last.kind == DrawKind.Text && last.clip == currentClip) return;
        }
        ref var item = ref NewItem();
        item.kind = DrawKind.Text;
        item.first = list.runCount;
        item.count = 0;
        open = true;
    }

    internal void TextLine(string text, int start, int length, Vector2 topLeft, float size, Color color)
    {
        if (length <= 0) return;
        if (list.runCount == list.runs.Length) Array.Resize(ref list.runs, list.runs.Length * 2);
        list.runs[list.runCount++] = new TextRun { text = text, start = start, length = length, position = topLeft, size = size, color = color };
        list.items[list.itemCount - 1].count++;
    }

    internal int WorldItemCount => worldCount;
}
