namespace Gravewood;

/// <summary>
/// A hint that names the player's device: its text is <see cref="template"/> filled by the controls table
/// ("{Jump} to leap" reads "Press Space to leap", "Press A to leap" or "Tap Jump to leap"), rewritten when
/// the device in use or a binding changes.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    public string template = "";
    public Text? text;
    [NotCopied] InputDevice shownFor;
    [NotCopied] int shownVersion = -1;

    protected override void OnEnable() => shownVersion = -1;

    protected override void Update()
    {
        if (shownVersion == Controls.version && shownFor == Input.lastDevice) return;
        shownVersion = Controls.version;
        shownFor = Input.lastDevice;
        text ??= GetComponent<Text>();
        if (text != null) text.text = Controls.Fill(template);
    }
}
