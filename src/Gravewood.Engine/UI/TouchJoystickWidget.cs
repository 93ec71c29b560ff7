using System.Numerics;

namespace Gravewood.Engine.UI;

/// <summary>
/// The on-screen stick: a finger pressing and dragging on it moves the knob and the named stick's
/// axes; letting go (or a return-to-rest request from the game) glides the knob back to the centre.
/// One finger owns it at a time, so a second finger can hold a button meanwhile.
/// </summary>
public sealed class TouchJoystickWidget : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The touch stick it moves; empty: the stick named like its object.</summary>
    public string controlName = "";
    public RectTransform? knob;
    /// <summary>Knob travel in reference pixels; half the widget's width when 0.</summary>
    public float radius;
    /// <summary>Fraction of the travel that reads as centred.</summary>
    public float deadZone = 0.12f;
    /// <summary>Seconds the knob takes to glide home from full deflection.</summary>
    public float returnTime = 0.12f;

    [NotCopied] int pointer = -1;
    [NotCopied] Vector2 knobOffset;
    [NotCopied] bool returning;
    [NotCopied] TouchJoystick? stick;
    [NotCopied] System.Action? onReturnRequested;

    public Vector2 value { get; private set; }
    public bool isHeld => pointer >= 0;

    string ControlName => controlName.Length > 0 ? controlName : gameObject.name;

    protected internal override void OnEnable() => Control();

    /// <summary>The named stick, listened to for return requests (the name may be set after the widget is made).</summary>
    TouchJoystick Control()
    {
        if (stick != null && stick.name == ControlName) return stick;
        onReturnRequested ??= ReturnToRest;
        if (stick != null) stick.ReturnToRestRequested -= onReturnRequested;
        stick = TouchControls.GetJoystick(ControlName);
        stick.ReturnToRestRequested += onReturnRequested;
        return stick;
    }

    protected internal override void OnDisable()
    {
        if (stick != null && onReturnRequested != null) stick.ReturnToRestRequested -= onReturnRequested;
        stick = null;
        pointer = -1;
        returning = false;
        knobOffset = Vector2.Zero;
        Apply();
    }

    float Travel => radius > 0f ? radius : System.MathF.Max(1f, UIMath.RectOf(gameObject).width * 0.5f);

    /// <summary>Lets go of the knob and glides it home.</summary>
    public void ReturnToRest()
    {
        pointer = -1;
        returning = knobOffset != Vector2.Zero;
        if (!returning) Apply();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer >= 0) return;
        pointer = e.pointerId;
        returning = false;
        Follow(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId == pointer) Follow(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != pointer) return;
        pointer = -1;
        returning = true;
    }

    void Follow(Vector2 canvasPoint)
    {
        UIMath.Resolve(gameObject, out var m, out var r);
        if (!Matrix3x2.Invert(m, out var inv)) return;
        var local = Vector2.Transform(canvasPoint, inv) - r.center;
        float travel = Travel;
        if (local.Length() > travel) local = Vector2.Normalize(local) * travel;
        knobOffset = local;
        Apply();
    }

    protected internal override void Update()
    {
        if (pointer < 0 && !returning)
        {
            // not held by a finger: the knob shows where keys, pad or a script push the stick
            if (knob != null)
            {
                var shown = Control().value;
                if (shown.LengthSquared() > 1f) shown = Vector2.Normalize(shown);
                knob.anchoredPosition = shown * Travel;
            }
            return;
        }
        if (!returning) return;
        float step = Travel / System.MathF.Max(returnTime, 1e-3f) * Time.unscaledDeltaTime;
        float len = knobOffset.Length();
        knobOffset = len <= step ? Vector2.Zero : knobOffset * ((len - step) / len);
        if (knobOffset == Vector2.Zero) returning = false;
        Apply();
    }

    void Apply()
    {
        if (knob != null) knob.anchoredPosition = knobOffset;
        var v = knobOffset / Travel;
        float len = v.Length();
        // outside the dead zone the axes rescale so full deflection still reads exactly 1
        v = len <= deadZone ? Vector2.Zero : v * ((System.MathF.Min(len, 1f) - deadZone) / (1f - deadZone) / len);
        if (System.MathF.Abs(v.X) > 0.999f) v.X = System.MathF.Sign(v.X);
        if (System.MathF.Abs(v.Y) > 0.999f) v.Y = System.MathF.Sign(v.Y);
        value = v;
        if (isActiveAndEnabled) Control().SetWidgetValue(v);
        else TouchControls.GetJoystick(ControlName).SetWidgetValue(v);
    }
}
