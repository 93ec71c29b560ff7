using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Gravewood.Engine.UI;

/// <summary>
/// Short ways for scene builders to make UI in code. Positions are reference pixels (y up) of the
/// pivot from the anchor point; sprites are named "atlas/region" or given directly.
/// </summary>
public static class UIFactory
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element (a panel's root, a layout group) anchored at <paramref name="anchor"/> (centre by default).</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var a = anchor ?? Centre;
        return go.AddComponent<RectTransform>().Set(a, a, position, size);
    }

    /// <summary>An element filling its parent (a full-screen panel), inset on every side.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Stretch(inset);
    }

    public static Image Image(string name, Transform parent, Sprite? sprite, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = Element(name, parent, position, size, anchor).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        return img;
    }

    public static Image Image(string name, Transform parent, string sprite, Vector2 position, Vector2 size, Vector2? anchor = null)
        => Image(name, parent, Sprite(sprite), position, size, anchor);

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>
    /// The sprite "atlas/region" for a piece of UI. A missing region or atlas is logged once by name and
    /// drawn as a plain box in the image's colour, so bad art costs a picture, never the panel.
    /// </summary>
    public static Sprite Sprite(string atlasAndRegion)
    {
        try { return Atlases.GetSprite(atlasAndRegion); }
        catch (Exception e) when (e is IOException or ArgumentException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            if (reported.Add(atlasAndRegion)) Log.Warn($"UI picture \"{atlasAndRegion}\" is missing, a plain box stands in: {e.Message}");
            return new Sprite(null, atlasAndRegion, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f));
        }
    }

    /// <summary>The sprite "atlas/region" if the atlas has it, else null, without a word (optional art such as a pressed state).</summary>
    public static Sprite? OptionalSprite(string atlasAndRegion)
    {
        int slash = atlasAndRegion.IndexOf('/');
        if (slash <= 0) return null;
        try { return Atlases.Get(atlasAndRegion[..slash]).TryGetSprite(atlasAndRegion[(slash + 1)..], out var s) ? s : null; }
        catch (Exception e) when (e is IOException or ArgumentException or FormatException or InvalidOperationException) { return null; }
    }

    public static Text Text(string name, Transform parent, string text, float fontSize, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2? anchor = null)
    {
        var t = Element(name, parent, position, size, anchor).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        if (color is Color c) t.color = c;
        return t;
    }

    /// <summary>A button with its picture and, when given, a caption filling it.</summary>
    public static Button Button(string name, Transform parent, Sprite? sprite, Vector2 position, Vector2 size, Action? onClick = null,
        string? caption = null, float captionSize = 32f, Vector2? anchor = null)
    {
        var img = Image(name, parent, sprite, position, size, anchor);
        var b = img.gameObject.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        if (caption != null)
        {
            var label = Text(name + "Text", img.transform, caption, captionSize, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, Color.white);
            label.rectTransform.Stretch();
        }
        return b;
    }

    /// <summary>A horizontal slider: a background, a fill that grows from the left, an optional handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 position, Vector2 size, Sprite? background = null, Sprite? fill = null,
        Sprite? handle = null, Vector2? anchor = null)
    {
        var bg = Image(name, parent, background, position, size, anchor);
        var s = bg.gameObject.AddComponent<Slider>();
        s.focusRoundness = 0.5f;
        var f = Image("Fill", bg.transform, fill, Vector2.Zero, Vector2.Zero);
        f.raycastTarget = false;
        s.fillRect = f.rectTransform.Stretch();
        if (handle != null)
        {
            var h = Image("Handle", bg.transform, handle, Vector2.Zero, new Vector2(size.Y * 1.4f, size.Y * 1.4f));
            h.preserveAspect = true;
            s.handleRect = h.rectTransform;
            h.rectTransform.sizeDelta = new Vector2(size.Y * 1.4f, 0f);
        }
        s.SetValueWithoutNotify(0f);
        return s;
    }

    /// <summary>A switch: its own picture, and a check mark picture shown while it is on.</summary>
    public static Toggle Toggle(string name, Transform parent, Sprite? background, Sprite? checkmark, Vector2 position, Vector2 size, bool isOn = false, Vector2? anchor = null)
    {
        var bg = Image(name, parent, background, position, size, anchor);
        var t = bg.gameObject.AddComponent<Toggle>();
        t.focusRoundness = 0.5f;
        if (checkmark != null)
        {
            var mark = Image("Checkmark", bg.transform, checkmark, Vector2.Zero, Vector2.Zero);
            mark.raycastTarget = false;
            mark.rectTransform.Stretch();
            t.graphic = mark;
        }
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>The on-screen stick (a base and a knob) driving the named stick control.</summary>
    public static TouchJoystickWidget Joystick(string name, Transform parent, Sprite? baseSprite, Sprite? knobSprite, Vector2 position, float diameter, Vector2? anchor = null)
    {
        var b = Image(name, parent, baseSprite, position, new Vector2(diameter, diameter), anchor);
        var w = b.gameObject.AddComponent<TouchJoystickWidget>();
        var knob = Image("Knob", b.transform, knobSprite, Vector2.Zero, new Vector2(diameter * 0.45f, diameter * 0.45f));
        knob.raycastTarget = false;
        w.knob = knob.rectTransform;
        return w;
    }

    /// <summary>An on-screen button holding the named control while pressed.</summary>
    public static TouchButtonWidget TouchButton(string name, Transform parent, string control, Sprite? sprite, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var w = Image(name, parent, sprite, position, size, anchor).gameObject.AddComponent<TouchButtonWidget>();
        w.controlName = control;
        return w;
    }
}
