using System.Numerics;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.UI;

/// <summary>Builds small canvases and drives the pointer the way the host does (top-left origin, y down).</summary>
public abstract class UiTest : EngineTest
{
    protected static Canvas NewCanvas(int order = 0)
    {
        var c = new GameObject("Canvas").AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>An element of <paramref name="size"/> whose centre sits at <paramref name="center"/> in canvas pixels (y up).</summary>
    protected static T Element<T>(string name, Component parent, Vector2 center, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        var parentRect = parent.GetComponent<RectTransform>();
        if (parent is Canvas || parent.GetComponent<Canvas>() != null)
            rt.Set(Vector2.Zero, Vector2.Zero, center, size);
        else
            rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), center, size);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>Moves the mouse to a canvas point (y up) with the button held or not, then runs a frame.</summary>
    protected static void Pointer(Vector2 canvas, bool down)
    {
        InputSystem.Raw.pointer = new Vector2(canvas.X, 720f - canvas.Y);
        InputSystem.Raw.pointerDown = down;
        Frames(1);
    }

    protected static void Tap(Vector2 canvas)
    {
        Pointer(canvas, true);
        Pointer(canvas, false);
    }

    protected static void Touch(int finger, int id, Vector2 canvas, bool down)
    {
        var raw = InputSystem.Raw;
        raw.touches[finger] = new RawTouch { id = id, position = new Vector2(canvas.X, 720f - canvas.Y), down = down };
        raw.touchCount = System.Math.Max(raw.touchCount, finger + 1);
    }
}
