namespace Gravewood.Engine.UI;

/// <summary>An on/off switch: a click flips it; its <see cref="graphic"/> (a check mark) shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, IPressable
{
    bool _isOn;
    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (graphic != null) graphic.enabled = value;
        if (_isOn == value) return;
        _isOn = value;
        if (notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !_isOn;
        EventSystem.pointerPressed?.Invoke(gameObject);
    }

    // the headless runner's "button" line flips a switch as a tap would
    bool IPressable.CanPress => isActiveAndEnabled && IsInteractable();
    void IPressable.Press() => isOn = !_isOn;
}
