using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>
/// Builds the settings panel: music and sound switches and volume sliders, the privacy link, and a close
/// button. The menu passes its manager (the privacy link, the back-key state); the game scene its level manager.
/// </summary>
public static class SettingsPanel
{
    public static GameObject Build(Transform canvas, AudioSource? music, SceneManger? sceneManger, MenuSceneManager? menu)
    {
        var box = UiKit.ShadedBox(canvas, "SettingsPanel", "SettingsBox", new Vector2(0f, -10f), new Vector2(720f, 580f), out var panel);
        UiKit.Banner(box.transform, "SETTINGS", new Vector2(0f, 280f));

        var settings = panel.AddComponent<SettingsController>();
        settings.audioSource = music;
        settings.sceneManger = sceneManger;
        settings.musicSlider = Row(box.transform, "MusicSetting", "MUSIC", "ui/icon/music_on", 185f, music, settings.OnMusicSliderValueChanged);
        settings.soundSlider = Row(box.transform, "SoundSetting", "SOUND", "ui/icon/sound_on", 85f, null, settings.OnSoundSliderValueChanged);
        settings.touchControlsText = TouchControlsRow(box.transform, settings, -5f);
        FramesRow(box.transform, -75f);

        // the controls page lies over the settings, on the same canvas
        settings.controlsPanel = ControlsPanel.Build(canvas);
        if (menu != null) menu.controlsPanel = settings.controlsPanel;
        UiKit.WideButton(box.transform, "ControlsButton", "CONTROLS", "ui/button/wide_blue", new Vector2(-150f, -160f), settings.ClickOnControlsBtn, null, 0.75f);
        UiKit.WideButton(box.transform, "SettingsCloseButton", "CLOSE", "ui/button/wide_green", new Vector2(150f, -160f), () =>
        {
            settings.ClickOnCanceBtn(panel);
            // the back key has nothing left to close
            if (menu != null) menu.menuStates = MenuStates.mainMenu;
        }, null, 0.75f);
        // in a level the back key closes the panel and resumes; the menu answers its back key itself
        if (menu == null) UiKit.Keys(box.transform.Find("SettingsCloseButton")!.gameObject, back: true);
        if (menu != null)
        {
            Link(box.transform, "PrivacyButton", "Privacy policy", new Vector2(-150f, -235f), menu.ClickOnPrivacyBtn);
            Link(box.transform, "RateButton", "Rate Gravewood", new Vector2(150f, -235f), menu.ClickOnRateBtn);
        }
        panel.SetActive(false);
        return panel;
    }

    static void Link(Transform box, string name, string caption, Vector2 at, Action onClick)
    {
        var link = UIFactory.Button(name, box, null, at, new Vector2(240f, 50f), onClick, caption, 26f);
        link.gameObject.GetComponent<Image>()!.color = Color.clear;
        link.transform.GetChild(0).gameObject.GetComponent<Text>()!.color = UiKit.BrownInk;
    }

    // whether the on-screen stick and buttons show: by the device in use, always, or never
    static Text TouchControlsRow(Transform box, SettingsController settings, float y)
    {
        var row = UIFactory.Element("TouchControlsSetting", box, new Vector2(0f, y), new Vector2(640f, 80f));
        UIFactory.Text("Caption", row.transform, "ON-SCREEN CONTROLS", 28f, new Vector2(-130f, 0f), new Vector2(360f, 50f), TextAnchor.MiddleLeft, UiKit.BrownInk)
            .raycastTarget = false;
        var b = UIFactory.Button("TouchControlsButton", row.transform, UIFactory.Sprite("ui/panel/dark"), new Vector2(190f, 0f), new Vector2(220f, 60f),
            settings.ClickOnTouchControlsBtn, "AUTO", 28f);
        b.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
        var text = b.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        text.raycastTarget = false;
        return text;
    }

    // how the window paces its pictures: vertical sync, a cap, or none (the game's logic is the same at each)
    static void FramesRow(Transform box, float y)
    {
        var row = UIFactory.Element("FramesSetting", box, new Vector2(0f, y), new Vector2(640f, 70f));
        UIFactory.Text("Caption", row.transform, "FRAMES", 28f, new Vector2(-130f, 0f), new Vector2(360f, 50f), TextAnchor.MiddleLeft, UiKit.BrownInk)
            .raycastTarget = false;
        var setting = row.gameObject.AddComponent<FramePacingSetting>();
        var b = UIFactory.Button("FramesButton", row.transform, UIFactory.Sprite("ui/panel/dark"), new Vector2(190f, 0f), new Vector2(220f, 60f),
            setting.ClickOnFramesBtn, "VSYNC", 28f);
        b.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
        setting.valueText = b.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        setting.valueText.raycastTarget = false;
    }

    // one setting: an icon and name, an on/off switch whose parent's name says which flag it is, a volume slider
    static Slider Row(Transform box, string name, string caption, string icon, float y, AudioSource? music, Action onSlider)
    {
        var row = UIFactory.Element(name, box, new Vector2(0f, y), new Vector2(640f, 110f));
        var r = row.transform;
        var iconImage = UIFactory.Image("Icon", r, icon, new Vector2(-280f, 0f), new Vector2(64f, 64f));
        iconImage.color = UiKit.BrownInk;
        UIFactory.Text("Caption", r, caption, 32f, new Vector2(-170f, 0f), new Vector2(150f, 50f), TextAnchor.MiddleLeft, UiKit.BrownInk);

        var onSprite = UIFactory.Sprite("ui/switch/on");
        var offSprite = UIFactory.Sprite("ui/switch/off");
        var toggle = UIFactory.Toggle(name + "Switch", r, onSprite, null, new Vector2(-10f, 0f), new Vector2(140f, 64f), true);
        var sw = toggle.gameObject.AddComponent<SwitchController>();
        sw.switchImage = toggle.gameObject.GetComponent<Image>();
        sw.toolgeOnSprite = onSprite;
        sw.toogleOffSprite = offSprite;
        sw.icon = iconImage;
        sw.iconOn = UIFactory.Sprite(icon);
        sw.iconOff = UIFactory.OptionalSprite(icon.Replace("_on", "_off", StringComparison.Ordinal));
        sw.onText = UIFactory.Text("OnText", toggle.transform, "ON", 22f, new Vector2(-26f, 0f), new Vector2(60f, 40f), TextAnchor.MiddleCenter, Color.white);
        sw.offText = UIFactory.Text("OffText", toggle.transform, "OFF", 22f, new Vector2(26f, 0f), new Vector2(60f, 40f), TextAnchor.MiddleCenter, Color.white);
        sw.onText.raycastTarget = sw.offText.raycastTarget = false;
        sw.switchScript = toggle;
        sw.audioSource = music;
        toggle.transition = Selectable.Transition.None;
        toggle.onValueChanged.AddListener(_ => sw.OnValueChanged());

        var slider = UIFactory.Slider(name + "Slider", r, new Vector2(190f, 0f), new Vector2(220f, 28f),
            UIFactory.Sprite("ui/loadingbar/frame"), UIFactory.Sprite("ui/loadingbar/fill"), UIFactory.Sprite("ui/button/round_orange"));
        slider.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
        slider.fillRect!.gameObject.GetComponent<Image>()!.type = Image.Type.Sliced;
        slider.onValueChanged.AddListener(_ => onSlider());
        return slider;
    }
}
