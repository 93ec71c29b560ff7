using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The settings' FRAMES row: vertical sync (the default), or sync off with a cap of 60 or 144 presents a
/// second, or no cap. Stored with the other preferences and handed to the host at once; the game's own
/// logic runs 64 frames a second whatever is chosen.
/// </summary>
public class FramePacingSetting : Behaviour
{
    public const string VsyncKey = "vsync", MaxFpsKey = "maxFps";
    static readonly int[] Caps = { 60, 144, 0 }; // presents a second with sync off; 0 no cap

    public Text? valueText;

    // what the host runs now (the stored setting, or the command line's for this run)
    protected override void Start() => Show();

    /// <summary>The next choice: VSYNC, 60, 144, no cap, and round again.</summary>
    public void ClickOnFramesBtn()
    {
        if (Platform.presentVsync) Set(false, Caps[0]);
        else
        {
            int i = System.Array.IndexOf(Caps, Platform.maxPresentRate);
            if (i < 0 || i == Caps.Length - 1) Set(true, 0);
            else Set(false, Caps[i + 1]);
        }
        Show();
    }

    static void Set(bool vsync, int cap)
    {
        Preferences.SetInt(VsyncKey, vsync ? 1 : 0);
        Preferences.SetInt(MaxFpsKey, cap);
        Platform.presentVsync = vsync;
        Platform.maxPresentRate = cap;
    }

    void Show()
    {
        if (valueText == null) return;
        valueText.text = Platform.presentVsync ? "VSYNC" : Platform.maxPresentRate > 0 ? $"{Platform.maxPresentRate} FPS" : "NO CAP";
    }
}
