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
    // the text for each device, filled for one version of the bindings: a hint shown in play only picks one
    [NotCopied] readonly string?[] filled = new string?[DeviceCount];
    [NotCopied] int filledVersion = -1;
    [NotCopied] string? filledFrom;
    const int DeviceCount = (int)InputDevice.Gamepad + 1;

    /// <summary>Fills the text for every device now, while the scene is built.</summary>
    public void Prepare()
    {
        filledVersion = Controls.version;
        filledFrom = template;
        for (int d = 0; d < DeviceCount; d++) filled[d] = Controls.Fill(template, (InputDevice)d);
    }

    protected override void OnEnable() => shownVersion = -1;

    protected override void Update()
    {
        if (shownVersion == Controls.version && shownFor == Input.lastDevice) return;
        shownVersion = Controls.version;
        shownFor = Input.lastDevice;
        text ??= GetComponent<Text>();
        if (text == null) return;
        if (filledVersion != Controls.version || !ReferenceEquals(filledFrom, template)) Prepare();
        text.text = filled[(int)shownFor]!;
    }
}
