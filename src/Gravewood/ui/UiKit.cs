using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>
/// The one UI kit of the scene and panel builders, on top of the engine's <see cref="UIFactory"/>: the
/// look of the shop, character and gift panels (ui atlas art, captioned buttons with a click sound)
/// here, the menu's pieces and the game scene's layouts beside it. One policy for art: a missing
/// picture is logged once and drawn as a plain box (<see cref="UIFactory.Sprite"/>).
/// </summary>
internal static partial class UiKit
{
    /// <summary>How round a pill button's ends are, for its focus glow (0.5 would be a half circle on the short side).</summary>
    internal const float PillRoundness = 0.42f;

    public const string Atlas = "ui";
    /// <summary>How much of the dark panel art dims the menu's forest behind a full-screen panel.</summary>
    public static readonly Color Veil = new(1f, 1f, 1f, 0.62f);
    public static readonly Color Ink = new(0.98f, 0.95f, 0.86f, 1f);
    public static readonly Color CardInk = new(0.29f, 0.18f, 0.1f, 1f);
    public static readonly Color CardGold = new(0.78f, 0.45f, 0.04f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f, 1f);

    /// <summary>A region of the ui atlas; a missing one draws as a plain box and says which, once.</summary>
    public static Sprite Region(string region) => UIFactory.Sprite(Atlas + "/" + region);

    public static AudioClip? Clip(string name)
    {
        try { return SoundLibrary.Get(name); }
        catch (Exception e)
        {
            Log.Warn($"sound \"{name}\" is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The menu's forest, drawn in the UI where the world's own copy lies, under a dark veil, clipped to the
    /// anchors' rectangle: opaque, so the menu's own panel underneath neither shows nor takes touches.
    /// </summary>
    public static RectTransform MenuBackdrop(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var area = UIFactory.Element(name, parent, Vector2.Zero, Vector2.Zero);
        area.Set(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        area.gameObject.AddComponent<RectMask2D>();
        // offsets from the area's centre to the screen's, so every piece lines up with the world behind
        var screen = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var toCentre = (new Vector2(0.5f, 0.5f) - (anchorMin + anchorMax) * 0.5f) * screen;
        // every layer fills the far layer's canvas, as in the menu's world
        var canvas = UIFactory.Sprite("forest_bg/bg/far").size;
        foreach (var layer in MenuScene.BackdropLayers)
        {
            var sprite = UIFactory.Sprite("forest_bg/" + layer);
            var size = canvas * MenuScene.BackdropScale * screen.Y / (2f * MenuScene.ViewHalfHeight);
            UIFactory.Image("Backdrop_" + layer[3..], area.transform, sprite, toCentre, size).raycastTarget = false;
        }
        VeilImage(area.transform, toCentre);
        return area;
    }

    /// <summary>The veil: the dark panel art far larger than the screen, so its rounded edge never shows.</summary>
    static void VeilImage(Transform parent, Vector2 at)
    {
        var veil = UIFactory.Image("Veil", parent, Region("panel/dark"), at, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) * 3f);
        veil.color = Veil;
    }

    /// <summary>A plain colour box spanning the anchors' rectangle (fractions of its parent).</summary>
    public static Image Box(string name, Transform parent, Color color, Vector2 anchorMin, Vector2 anchorMax)
    {
        var img = UIFactory.Image(name, parent, (Sprite?)null, Vector2.Zero, Vector2.Zero);
        img.color = color;
        img.rectTransform.Set(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        return img;
    }

    public static Image Sliced(string name, Transform parent, string region, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = UIFactory.Image(name, parent, Region(region), position, size, anchor);
        img.type = Image.Type.Sliced;
        return img;
    }

    public static Image Picture(string name, Transform parent, string region, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = UIFactory.Image(name, parent, Region(region), position, size, anchor);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, float fontSize, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2? anchor = null)
    {
        var t = UIFactory.Text(name, parent, text, fontSize, position, size, alignment, color ?? Ink, anchor);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A wide button of a colour ("green", "blue", "red", "orange") with a caption.</summary>
    public static Button Wide(string name, Transform parent, string colour, Vector2 position, Vector2 size, Action? onClick,
        string? caption, AudioSource? click, float captionSize = 30f, Vector2? anchor = null)
        => WideOf("button/wide_" + colour, name, parent, position, size, onClick, caption, click, captionSize, anchor);

    /// <summary>The wide button of the panels and the menu: a sliced region of the ui atlas, its pressed
    /// state when the atlas has one, a caption across it, an optional click sound.</summary>
    static Button WideOf(string region, string name, Transform parent, Vector2 position, Vector2 size, Action? onClick,
        string? caption, AudioSource? click, float captionSize, Vector2? anchor)
    {
        var b = UIFactory.Button(name, parent, Region(region), position, size, null, caption, captionSize, anchor);
        b.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
        // the focus glow follows the pill's round ends
        b.focusRoundness = PillRoundness;
        Wire(b, region + "_pressed", onClick, click);
        return b;
    }

    /// <summary>A round button of a colour with an icon on it.</summary>
    public static Button Round(string name, Transform parent, string colour, string icon, Vector2 position, float diameter,
        Action? onClick, AudioSource? click, Vector2? anchor = null)
    {
        var b = UIFactory.Button(name, parent, Region("button/round_" + colour), position, new Vector2(diameter, diameter), null, null, 0f, anchor);
        b.focusRoundness = 0.5f;
        Picture("Icon", b.transform, icon, Vector2.Zero, new Vector2(diameter * 0.55f, diameter * 0.55f));
        Wire(b, "button/round_" + colour + "_pressed", onClick, click);
        return b;
    }

    static void Wire(Button b, string pressed, Action? onClick, AudioSource? click)
    {
        b.transition = Selectable.Transition.SpriteSwap;
        b.pressedSprite = UIFactory.OptionalSprite(Atlas + "/" + pressed);
        if (click != null) b.onClick.AddListener(() => PlayClick(click));
        if (onClick != null) b.onClick.AddListener(onClick);
    }

    /// <summary>The source a panel's buttons click through.</summary>
    public static AudioSource ClickSource(GameObject panel)
    {
        var source = panel.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clip("button_click");
        return source;
    }

    static void PlayClick(AudioSource click)
    {
        if (Constants.CanPlaySound() && click.clip != null) click.PlayOneShot(click.clip, Constants.GetSoundFxVolume());
    }

    /// <summary>A coin icon with a number beside it; returns the number's text.</summary>
    public static Text CoinCount(string name, Transform parent, Vector2 position, float height, Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var row = UIFactory.Element(name, parent, position, new Vector2(height * 4.2f, height), anchor);
        Picture("CoinIcon", row.transform, "icon/coin", new Vector2(-height * 1.6f, 0f), new Vector2(height, height));
        var count = Label(name + "Text", row.transform, "0", height * 0.7f, new Vector2(height * 0.55f, 0f), new Vector2(height * 3f, height), alignment, Gold);
        // a big balance shrinks on its one line rather than breaking under the coin
        count.wrap = false;
        count.resizeTextForBestFit = true;
        return count;
    }
}
