namespace Gravewood;

/// <summary>
/// Builds the controls page the settings open: a row for every action with its two keys and two pad
/// buttons as slots to press, a line that says what a rebind did, and reset and back buttons. Starts hidden.
/// </summary>
public static class ControlsPanel
{
    public const string PanelName = "ControlsPanel";
    const float RowStep = 26f, FirstRowY = 214f;   // reference pixels
    // wide enough for the longest pad name ("D-pad right") between the pill's round ends
    static readonly float[] SlotX = { -100f, 50f, 230f, 380f };
    static readonly Vector2 SlotSize = new(144f, 24f);

    public static GameObject Build(Transform canvas)
    {
        var box = UiKit.ShadedBox(canvas, PanelName, "ControlsBox", new Vector2(0f, -10f), new Vector2(1000f, 690f), out var panel);
        // the page fills the screen's height: the banner hangs lower than on the smaller boxes to stay on it
        UiKit.Banner(box.transform, "CONTROLS", new Vector2(0f, 318f));

        var page = panel.AddComponent<ControlsPageController>();
        page.panel = panel;
        Label(box.transform, "KeysHeading", "KEYS", new Vector2(-25f, 246f), 180f);
        Label(box.transform, "PadHeading", "PAD", new Vector2(305f, 246f), 180f);

        var actions = Enum.GetValues<PlayerAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float y = FirstRowY - i * RowStep;
            Label(box.transform, "Action" + a, Controls.ActionName(a), new Vector2(-330f, y), 240f, TextAnchor.MiddleLeft);
            var texts = new Text[2 * Controls.Slots];
            for (int s = 0; s < 2 * Controls.Slots; s++)
            {
                bool pad = s >= Controls.Slots;
                int slot = s % Controls.Slots;
                string name = $"Bind{a}{(pad ? "Pad" : "Key")}{slot}";
                var b = UIFactory.Button(name, box.transform, UIFactory.Sprite("ui/panel/dark"), new Vector2(SlotX[s], y), SlotSize,
                    () => page.ClickOnSlot(a, slot, pad), "-", 19f);
                b.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
                texts[s] = b.transform.GetChild(0).gameObject.GetComponent<Text>()!;
                texts[s].raycastTarget = false;
                // the jump slot has the focus when the page opens: the action players change first
                if (a == PlayerAction.Jump && s == 0) b.firstFocus = true;
            }
            page.slotTexts.Add(texts);
        }

        page.statusText = UIFactory.Text("ControlsStatus", box.transform, "", 21f, new Vector2(0f, -240f), new Vector2(900f, 30f), TextAnchor.MiddleCenter, UiKit.BrownInk);
        page.statusText.raycastTarget = false;
        UiKit.WideButton(box.transform, "ControlsResetButton", "DEFAULTS", "ui/button/wide_orange", new Vector2(-150f, -292f), page.ClickOnResetBtn, null, 0.55f);
        var back = UiKit.WideButton(box.transform, "ControlsBackButton", "BACK", "ui/button/wide_green", new Vector2(150f, -292f), page.ClickOnBackBtn, null, 0.55f);
        back.transform.parent!.gameObject.GetComponent<Button>()!.pressedByBack = true;
        panel.SetActive(false);
        return panel;
    }

    static void Label(Transform parent, string name, string caption, Vector2 at, float width, TextAnchor align = TextAnchor.MiddleCenter)
        => UIFactory.Text(name, parent, caption, 21f, at, new Vector2(width, 26f), align, UiKit.BrownInk).raycastTarget = false;
}
