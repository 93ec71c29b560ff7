/*
 * Builds the UI elements of the in-level panels from layout values, sprite paths and text. A
 * Layout holds anchors, position, size and pivot; the edge and corner helpers make one from plain
 * distances, and Node turns it into a GameObject with a RectTransform. Img and Label add a graphic
 * to such a node, and the boxes, titles, buttons and bars are put together from those. Most
 * builders return the GameObject, so that callers can parent more under it or pass a button on to
 * Keys and OnClick, which need a Button component on it.
 */
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;

namespace Gravewood;

// The game scene's part of the kit: layouts, and the nodes, images, labels and buttons its panels are made of.
internal static partial class UiKit
{
    /// <summary>The dark ink of captions on the light panel boxes.</summary>
    public static readonly Color DarkInk = new(0.16f, 0.12f, 0.1f, 1f);

    /// <summary>Where an element sits in its parent (see RectTransform).</summary>
    internal readonly record struct Layout(Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        /// <summary>
        /// Takes the margin off both sides of each axis and leaves the position alone. On Stretch,
        /// an inset of 18 gives a size of (-36, -36), which is 36 less than the parent in width and
        /// height.
        /// </summary>
        public Layout Inset(float by) => this with { size = size - new Vector2(2f * by, 2f * by) };
    }

    /// <summary>
    /// The anchors lie at opposite corners, so size here is the difference from the parent's size,
    /// and zero fills it exactly.
    /// </summary>
    internal static readonly Layout Stretch = new(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    internal static Layout Center(float x, float y, float w, float h) => new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, y), new(w, h));
    /// <summary>
    /// Distances in the edge and corner helpers run inward from the named edge, so y is negated at
    /// the top and x at the right. The pivot sits on the same edge, which makes the distance run to
    /// the element's own edge, not its centre.
    /// </summary>
    internal static Layout TopLeft(float x, float y, float w, float h) => new(new(0f, 1f), new(0f, 1f), new(x, -y), new(w, h), new(0f, 1f));
    internal static Layout TopRight(float x, float y, float w, float h) => new(new(1f, 1f), new(1f, 1f), new(-x, -y), new(w, h), new(1f, 1f));
    internal static Layout TopCenter(float x, float y, float w, float h) => new(new(0.5f, 1f), new(0.5f, 1f), new(x, -y), new(w, h), new(0.5f, 1f));
    internal static Layout BottomLeft(float x, float y, float w, float h) => new(Vector2.Zero, Vector2.Zero, new(x, y), new(w, h), Vector2.Zero);
    internal static Layout BottomRight(float x, float y, float w, float h) => new(new(1f, 0f), new(1f, 0f), new(-x, y), new(w, h), new(1f, 0f));
    internal static Layout BottomCenter(float x, float y, float w, float h) => new(new(0.5f, 0f), new(0.5f, 0f), new(x, y), new(w, h), new(0.5f, 0f));
    internal static Layout Left(float x, float w, float h) => new(new(0f, 0.5f), new(0f, 0.5f), new(x, 0f), new(w, h), new(0f, 0.5f));
    internal static Layout Right(float x, float w, float h) => new(new(1f, 0.5f), new(1f, 0.5f), new(-x, 0f), new(w, h), new(1f, 0.5f));

    internal static GameObject Node(string name, GameObject parent, Layout at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Set(at.anchorMin, at.anchorMax, at.position, at.size, at.pivot);
        return go;
    }

    internal static Image Img(string name, GameObject parent, string? sprite, Layout at)
    {
        var image = Node(name, parent, at).AddComponent<Image>();
        // Without a sprite the image is made fully transparent, as it would otherwise be drawn in
        // its own colour.
        if (sprite != null) image.sprite = UIFactory.Sprite(sprite);
        else image.color = Color.clear;
        return image;
    }

    internal static Text Label(string name, GameObject parent, string text, float size, TextAnchor align, Layout at)
    {
        var t = Node(name, parent, at).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.resizeTextForBestFit = true;
        return t;
    }

    /// <summary>A full-screen panel, hidden until the level manager shows it.</summary>
    internal static GameObject Panel(string name, GameObject canvas, Color? shade)
    {
        var go = Node(name, canvas, Stretch);
        // With no shade the panel gets no Image at all, only its node.
        if (shade is { } c) go.AddComponent<Image>().color = c;
        go.SetActive(false);
        return go;
    }

    internal static GameObject Box(GameObject panel, string name, float w, float h, Vector2? at = null)
    {
        var p = at ?? Vector2.Zero;
        var box = Img(name, panel, "ui/panel/main", Center(p.X, p.Y, w, h));
        box.type = Image.Type.Sliced;
        return box.gameObject;
    }

    internal static void Title(GameObject box, string text)
    {
        // The negative distance lifts the ribbon over the box's edge: of its 100 units of height,
        // 48 stand above the box and 52 lie inside.
        var ribbon = Img("Ribbon", box, "ui/panel/title", TopCenter(0f, -48f, 440f, 100f));
        var label = Label("Title", ribbon.gameObject, text, 40f, TextAnchor.MiddleCenter, Stretch.Inset(18f));
        label.color = Color.white;
    }

    internal static void Caption(GameObject box, string text, Vector2 at)
        => Label(text + "Caption", box, text, 24f, TextAnchor.MiddleCenter, Center(at.X, at.Y, 150f, 36f)).color = DarkInk;

    internal static GameObject IconButton(string name, GameObject parent, string sprite, string icon, Layout at)
    {
        var img = Img(name, parent, sprite, at);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        // The pressed picture is found by name, so "ui/button/wide_blue" looks for
        // "ui/button/wide_blue_pressed".
        button.pressedSprite = UIFactory.OptionalSprite(sprite + "_pressed");
        if (sprite.Contains("round", StringComparison.Ordinal)) button.focusRoundness = 0.5f;
        // The margin comes from the width alone: a 100 by 100 button gets 22 on each side and an
        // icon area of 56 by 56. A layout with zero width, such as Stretch, gives no margin.
        var i = Img("Icon", img.gameObject, icon, Stretch.Inset(at.size.X * 0.22f));
        i.raycastTarget = false;
        i.preserveAspect = true;
        return img.gameObject;
    }

    internal static GameObject WideButton(string name, GameObject parent, string sprite, string text, Layout at)
    {
        var img = Img(name, parent, sprite, at);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.focusRoundness = PillRoundness;
        button.pressedSprite = UIFactory.OptionalSprite(sprite + "_pressed");
        // Relative to the button: 30 narrower, 16 lower in height and moved up by 4, so a 300 by
        // 96 button has a 270 by 80 caption area.
        var label = Label("Text", img.gameObject, text, 38f, TextAnchor.MiddleCenter, new Layout(Vector2.Zero, Vector2.One, new(0f, 4f), new(-30f, -16f)));
        label.color = Color.white;
        return img.gameObject;
    }

    internal static GameObject TouchButton(string control, GameObject parent, string sprite, Layout at)
    {
        var img = Img(control, parent, sprite, at);
        img.color = new Color(1f, 1f, 1f, 0.9f);
        // The control's name serves both as the node's name and as the widget's key. There is no
        // Button here, so Keys and OnClick can't be used on the result.
        img.gameObject.AddComponent<TouchButtonWidget>().controlName = control;
        return img.gameObject;
    }

    internal static Slider Bar(GameObject root, string frame, string fill, float inset)
    {
        var back = root.AddComponent<Image>();
        back.sprite = UIFactory.Sprite(frame);
        // The fill's area is inset so that the fill stays within the frame's border; the fill
        // itself stretches over that area.
        var area = Node("FillArea", root, Stretch.Inset(inset));
        var f = Img("Fill", area, fill, Stretch);
        var slider = root.AddComponent<Slider>();
        slider.fillRect = f.rectTransform;
        // The bar only displays a value: it takes no input, and its graphics are no raycast
        // targets. It starts empty until the caller sets the value.
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        slider.value = 0f;
        back.raycastTarget = false;
        f.raycastTarget = false;
        return slider;
    }

    /// <summary>How keys and the pad treat a button: it takes the focus when its panel opens, the back key presses it, or it is left to fingers.</summary>
    internal static GameObject Keys(GameObject button, bool first = false, bool back = false, bool focusable = true)
    {
        // All three flags are written on each call, so a later call resets what it doesn't name:
        // first: true followed by back: true leaves firstFocus false.
        var b = button.GetComponent<Button>()!;
        b.firstFocus = first;
        b.pressedByBack = back;
        b.focusable = focusable;
        return button;
    }

    internal static void OnClick(GameObject go, Action a) => go.GetComponent<Button>()!.onClick.AddListener(a);
}
