using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// Shows the on-screen stick and buttons only while the player uses a finger or the mouse: the first key or
/// pad press hides them, a touch or a click brings them back. The stored setting can keep them on or off.
/// Hidden controls take no touches, so a click where they were shows them instead of pressing them.
/// </summary>
public sealed class TouchControlsVisibility : Behaviour
{
    /// <summary>"1" always shown, "0" never, absent or empty: by the device in use.</summary>
    public const string PREF = "touchControlsPref";
    public enum Mode { Auto, On, Off }

    /// <summary>The groups laid over the stick and the buttons.</summary>
    public List<CanvasGroup> groups = new();
    [NotCopied] bool? shown;

    public static Mode StoredMode() => Preferences.GetString(PREF) switch
    {
        Constants.OK => Mode.On,
        Constants.NOT_OK => Mode.Off,
        _ => Mode.Auto,
    };

    public static void StoreMode(Mode m) => Preferences.SetString(PREF, m switch { Mode.On => Constants.OK, Mode.Off => Constants.NOT_OK, _ => "" });

    public static bool ShouldShow() => StoredMode() switch
    {
        Mode.On => true,
        Mode.Off => false,
        _ => Input.lastDevice is InputDevice.Touch or InputDevice.Mouse,
    };

    protected override void OnEnable() => shown = null;

    protected override void Update()
    {
        bool show = ShouldShow();
        if (shown == show) return;
        shown = show;
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].alpha = show ? 1f : 0f;
            groups[i].blocksRaycasts = show;
        }
    }
}
