namespace Gravewood;

// The menu's part of the kit: pieces the menu, the level select and the settings panel share.
internal static partial class UiKit
{
    /// <summary>The brown ink of text on the menu's panels.</summary>
    internal static readonly Color BrownInk = Color.FromBytes(72, 44, 24);
    internal static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    /// <summary>Where the home button sits from the top-left corner, and its size, on every screen that has one.</summary>
    internal static readonly Vector2 HomeAt = new(90f, -80f);
    internal const float HomeSize = 112f;

    internal static Text CoinCounter(Transform parent)
    {
        var anchor = new Vector2(0f, 1f);
        var back = UIFactory.Image("CoinBar", parent, "ui/panel/dark", new Vector2(150f, -50f), new Vector2(240f, 64f), anchor);
        back.type = Image.Type.Sliced;
        back.color = new Color(1f, 1f, 1f, 0.85f);
        back.raycastTarget = false;
        UIFactory.Image("CoinIcon", back.transform, "ui/icon/coin", new Vector2(-84f, 0f), new Vector2(56f, 56f)).raycastTarget = false;
        var text = UIFactory.Text("CoinsText", back.transform, "0", 34f, new Vector2(24f, 0f), new Vector2(160f, 56f), TextAnchor.MiddleLeft, Color.white);
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A dialog over the screen: a stretched panel, the shade dimming what lies behind, and the sliced box the dialog is built in.</summary>
    internal static Image ShadedBox(Transform canvas, string panelName, string boxName, Vector2 boxAt, Vector2 boxSize, out GameObject panel)
    {
        var stretched = UIFactory.Stretched(panelName, canvas);
        var shade = UIFactory.Image("Shade", stretched.transform, (Sprite?)null, Vector2.Zero, Vector2.Zero);
        shade.rectTransform.Stretch();
        shade.color = Shade;
        var box = UIFactory.Image(boxName, stretched.transform, "ui/panel/main", boxAt, boxSize);
        box.type = Image.Type.Sliced;
        panel = stretched.gameObject;
        return box;
    }

    internal static Text Banner(Transform parent, string caption, Vector2 at)
    {
        var banner = UIFactory.Image("TitleBanner", parent, "ui/panel/title", at, new Vector2(460f, 96f));
        banner.type = Image.Type.Sliced;
        banner.raycastTarget = false;
        var text = UIFactory.Text("TitleText", banner.transform, caption, 40f, new Vector2(0f, 6f), new Vector2(420f, 70f), TextAnchor.MiddleCenter, Color.white);
        text.raycastTarget = false;
        return text;
    }

    internal static Text WideButton(Transform parent, string name, string caption, string sprite, Vector2 at, Action onClick, Vector2? anchor = null, float scale = 1f)
    {
        string region = sprite.StartsWith(Atlas + "/", StringComparison.Ordinal) ? sprite[(Atlas.Length + 1)..] : sprite;
        var b = WideOf(region, name, parent, at, new Vector2(320f, 112f) * scale, onClick, caption, null, 44f * scale, anchor);
        var label = b.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        label.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0f, 4f * scale), Vector2.Zero);
        return label;
    }

    /// <summary>Gives the focus to the wide button of this caption when its screen opens.</summary>
    internal static void FirstFocus(Text wideButtonCaption) => wideButtonCaption.transform.parent!.gameObject.GetComponent<Button>()!.firstFocus = true;

    internal static Button RoundButton(Transform parent, string name, string sprite, string icon, Vector2 at, Action? onClick, Vector2? anchor = null, float size = 112f)
    {
        var b = UIFactory.Button(name, parent, UIFactory.Sprite(sprite), at, new Vector2(size, size), onClick, null, 32f, anchor);
        b.focusRoundness = 0.5f;
        b.pressedSprite = UIFactory.OptionalSprite(sprite + "_pressed");
        b.transition = Selectable.Transition.SpriteSwap;
        var i = UIFactory.Image("Icon", b.transform, icon, new Vector2(0f, 3f), new Vector2(size * 0.6f, size * 0.6f));
        i.raycastTarget = false;
        return b;
    }
}
