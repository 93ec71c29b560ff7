namespace Gravewood.Engine.UI;

/// <summary>An on-screen button holding a named touch control while any finger presses it.</summary>
public sealed class TouchButtonWidget : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The touch control it holds; empty: the control named like its object.</summary>
    public string controlName = "";
    /// <summary>Tint of the button's image while held.</summary>
    public Color pressedTint = new(0.75f, 0.75f, 0.75f);

    [NotCopied] int fingers;

    public bool isHeld => fingers > 0;

    protected internal override void OnDisable()
    {
        fingers = 0;
        Apply();
    }

    public void OnPointerDown(PointerEventData e)
    {
        fingers++;
        Apply();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (fingers > 0) fingers--;
        Apply();
    }

    void Apply()
    {
        TouchControls.GetButton(controlName.Length > 0 ? controlName : gameObject.name).SetWidgetHeld(fingers > 0);
        var img = GetComponent<Image>();
        if (img != null) img.stateTint = fingers > 0 ? pressedTint : Color.white;
    }
}
