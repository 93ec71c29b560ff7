namespace Gravewood;

/// <summary>
/// The settings' controls page: every action with its two keys and two pad buttons. Pressing a slot waits
/// for the new key (or pad button); Escape cancels, Backspace or Delete empties the slot; a key another
/// action holds is swapped, one the window keeps is refused, and the line under the table says which.
/// The back key presses BACK, or cancels a wait.
/// </summary>
public sealed class ControlsPageController : Behaviour
{
    const float WaitTime = 6f; // seconds a slot waits for its key

    /// <summary>Slot captions by action: keys 0 and 1, then pad buttons 0 and 1.</summary>
    public List<Text[]> slotTexts = new();
    public Text? statusText;
    public GameObject? panel;

    [NotCopied] int waitingAction = -1, waitingSlot;
    [NotCopied] bool waitingPad;
    [NotCopied] float waited;

    public bool isWaiting => waitingAction >= 0;

    protected override void OnEnable()
    {
        Refresh();
        if (statusText != null) statusText.text = "Choose a slot, then press the new key or pad button.";
    }

    protected override void OnDisable() => StopWaiting();

    public void ClickOnSlot(PlayerAction action, int slot, bool pad)
    {
        waitingAction = (int)action;
        waitingSlot = slot;
        waitingPad = pad;
        waited = 0f;
        // the navigator must not take the key that is being chosen
        FocusNavigator.suspended = true;
        if (SlotText(action, slot, pad) is { } t)
        {
            t.text = "press...";
            // a slot clicked with the mouse shows the frame too: the player sees which slot waits
            FocusNavigator.Focus(t.transform.parent?.gameObject.GetComponent<Selectable>());
        }
        Say(pad ? $"Press the pad button for {Controls.ActionName(action)}. Escape cancels."
                : $"Press the new key for {Controls.ActionName(action)}. Escape cancels, Backspace empties.");
    }

    public void ClickOnResetBtn()
    {
        StopWaiting();
        Controls.ResetToDefaults();
        Refresh();
        Say("Every control is back to its default.");
    }

    public void ClickOnBackBtn()
    {
        StopWaiting();
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        // the page's BACK answers the back key; while a slot waits, Escape cancels the wait instead
        if (!isWaiting) return;
        var action = (PlayerAction)waitingAction;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Input.SwallowBack();
            Finish("Nothing changed.");
            return;
        }
        waited += Time.unscaledDeltaTime;
        if (waited >= WaitTime)
        {
            Finish("Nothing changed.");
            return;
        }
        if (waitingPad)
        {
            for (var b = (PadButton)0; b < PadButton.Count; b++)
            {
                if (!Input.GetPadButtonDown(b)) continue;
                Input.Swallow(b);
                var other = Controls.HolderOf(b);
                string old = Controls.PadName(Controls.Pad(action, waitingSlot));
                Finish(Said(Controls.BindPad(action, waitingSlot, b), Controls.PadName(b), action, other, old));
                return;
            }
            return;
        }
        for (var k = (KeyCode)1; k < KeyCode.Count; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            Input.Swallow(k);
            if (k is KeyCode.Back or KeyCode.Delete)
            {
                Controls.Clear(action, waitingSlot, pad: false);
                Finish($"{Controls.ActionName(action)} has one key less.");
                return;
            }
            var holder = Controls.HolderOf(k);
            string was = Controls.KeyName(Controls.Key(action, waitingSlot));
            Finish(Said(Controls.BindKey(action, waitingSlot, k), Controls.KeyName(k), action, holder, was));
            return;
        }
    }

    static string Said(Controls.BindResult r, string what, PlayerAction action, PlayerAction? other, string old) => r switch
    {
        Controls.BindResult.Refused => $"{what} is kept for the game: {Controls.ActionName(action)} stays as it was.",
        Controls.BindResult.Swapped when other is { } o && o != action =>
            $"{what} is now {Controls.ActionName(action)}; {Controls.ActionName(o)} took {old} in its place.",
        _ => $"{what} is now {Controls.ActionName(action)}.",
    };

    void Finish(string message)
    {
        StopWaiting();
        Refresh();
        Say(message);
    }

    void StopWaiting()
    {
        if (!isWaiting) return;
        waitingAction = -1;
        FocusNavigator.suspended = false;
    }

    void Say(string message)
    {
        if (statusText != null) statusText.text = message;
    }

    /// <summary>Writes every slot's key or button name from the table.</summary>
    public void Refresh()
    {
        for (int a = 0; a < slotTexts.Count; a++)
        {
            var texts = slotTexts[a];
            for (int s = 0; s < Controls.Slots; s++)
            {
                texts[s].text = Controls.KeyName(Controls.Key((PlayerAction)a, s));
                texts[Controls.Slots + s].text = Controls.PadName(Controls.Pad((PlayerAction)a, s));
            }
        }
    }

    Text? SlotText(PlayerAction a, int slot, bool pad)
        => (int)a < slotTexts.Count ? slotTexts[(int)a][(pad ? Controls.Slots : 0) + slot] : null;
}
