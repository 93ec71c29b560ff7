namespace Gravewood.Engine.UI;

/// <summary>A pressable button: its click handlers run when a press is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler, IPressable
{
    public readonly UIEvent onClick = new();
    /// <summary>Escape or the pad's B presses this button while it can be reached (a dialog's close or cancel).</summary>
    public bool pressedByBack;

    public void OnPointerClick(PointerEventData e)
    {
        if (Press()) EventSystem.pointerPressed?.Invoke(gameObject);
    }

    /// <summary>Clicks the button from code (the runner's "button" line): only when live and interactable.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    bool IPressable.CanPress => isActiveAndEnabled && IsInteractable();

    void IPressable.Press() => Press();
}
