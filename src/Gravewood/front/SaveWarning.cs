using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// Tells the player, once a run of the game, that progress is not being saved: a full or read-only disk,
/// or another Gravewood holding the saves. Every scene carries one; it shows for a few seconds and hides.
/// </summary>
public sealed class SaveWarning : Behaviour
{
    const float ShowSeconds = 6f; // unscaled: a paused game still hides it
    public const string HeldText = "Gravewood is already running: progress made here will not be saved";
    public const string FailingText = "Your progress cannot be saved: the disk is full or read-only (see the log)";

    static bool told;

    public GameObject? strip;
    public Text? message;
    float hideAt;

    /// <summary>A fresh run of the app (the headless runner starts many in one process).</summary>
    internal static void ResetRun() => told = false;

    /// <summary>The hidden warning strip on top of everything, in the scene being built.</summary>
    public static SaveWarning Create()
    {
        var canvas = UIFactory.Canvas("SaveWarningCanvas", sortingOrder: 1000);
        var w = canvas.gameObject.AddComponent<SaveWarning>();
        var back = UIFactory.Image("SaveWarning", canvas.transform, "ui/panel/dark", new Vector2(0f, -130f), new Vector2(1000f, 60f), new Vector2(0.5f, 1f));
        back.type = Image.Type.Sliced;
        back.raycastTarget = false;
        w.message = UIFactory.Text("SaveWarningText", back.transform, "", 24f, Vector2.Zero, new Vector2(960f, 48f), TextAnchor.MiddleCenter, Color.white);
        w.message.raycastTarget = false;
        w.strip = back.gameObject;
        w.strip.SetActive(false);
        return w;
    }

    protected override void Update()
    {
        if (strip == null) return;
        if (strip.activeSelf)
        {
            if (Time.unscaledTime >= hideAt) strip.SetActive(false);
            return;
        }
        if (told || !RunStore.savingFails) return;
        told = true;
        if (message != null) message.text = Preferences.HeldElsewhere ? HeldText : FailingText;
        Log.Warn($"told the player: {message?.text}");
        hideAt = Time.unscaledTime + ShowSeconds;
        strip.SetActive(true);
    }
}
