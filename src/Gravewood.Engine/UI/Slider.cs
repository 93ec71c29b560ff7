/*
 * Turns key steps, presses and drags into a number held within a range, and shows it by moving the
 * anchors of a fill and a handle. Input goes through value or normalizedValue into Set, which
 * clamps, rounds, stores, redraws and then notifies. The range and direction are plain fields, so
 * changing one shows only after the next Set or enable.
 */
using System.Numerics;

namespace Gravewood.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0..1 by default) shown by a
/// fill and a handle; pressing or dragging along it sets the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue = 0f, maxValue = 1f;
    public bool wholeNumbers;
    float _value;
    public readonly UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    /// <summary>Keys and the pad move the value in this many steps from end to end.</summary>
    public int keySteps = 10;

    /// <summary>One key step towards the end (1) or the start (-1) of the bar as drawn.</summary>
    public void Step(int toward)
    {
        if (!IsInteractable()) return;
        // Whole-number sliders move by 1 whatever keySteps is; otherwise 0..1 with 10 steps moves
        // by 0.1. The Max keeps a keySteps of 0 from dividing by zero.
        float step = wholeNumbers ? 1f : (maxValue - minValue) / System.Math.Max(1, keySteps);
        if (direction is Direction.RightToLeft) toward = -toward;
        value = _value + toward * step;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Ordering the bounds lets minValue be the larger one.
        v = Mathf.Clamp(v, System.MathF.Min(minValue, maxValue), System.MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = Mathf.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Listeners run last, so they see the stored value and moved visuals; pushing past an end
        // already reached stays silent.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float t = normalizedValue;
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At t = 0.25 the fill spans 0..0.25, or 0.75..1 when reversed.
            if (reverse) Set(ref min, axis, 1f - t); else Set(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = reverse ? 1f - t : t;
            Set(ref min, axis, at);
            // Equal anchors pin the handle to one point along the bar, leaving its sizeDelta as
            // its length there.
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    void SetFromPointer(Vector2 canvasPoint)
    {
        UIMath.Resolve(gameObject, out var m, out var r);
        // A matrix with no inverse, such as zero scale, leaves the value alone.
        if (!Matrix3x2.Invert(m, out var inv)) return;
        var p = Vector2.Transform(canvasPoint, inv);
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        // With xMin -100 and width 200, a local x of 50 gives 0.75, or 0.25 once reversed.
        float t = horizontal ? (r.width > 0f ? (p.X - r.xMin) / r.width : 0f) : (r.height > 0f ? (p.Y - r.yMin) / r.height : 0f);
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1f - t;
        // A drag can leave the rectangle, so t is clamped before it becomes a value.
        normalizedValue = Mathf.Clamp01(t);
    }
}
