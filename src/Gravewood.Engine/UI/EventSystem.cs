using System.Numerics;

namespace Gravewood.Engine.UI;

/// <summary>
/// Sends pointer events (mouse as touch, and every finger) to the top-most raycast target. Runs in
/// the frame's input step, before the touch controls latch, so on-screen widgets count this frame.
/// Handlers are found on the hit object or the nearest ancestor that has one (a drag on a button
/// inside a page view swipes the page).
/// </summary>
public static class EventSystem
{
    /// <summary>Reference pixels a press must travel before it becomes a drag.</summary>
    public const float DragThreshold = 10f;
    public const int MaxPointers = 11;

    struct Slot
    {
        public bool used, down, touch;
        public int id;
    }

    static readonly Slot[] slots = new Slot[MaxPointers];
    static readonly PointerEventData[] data = Make();
    static GameObject? hovered;

    static PointerEventData[] Make()
    {
        var d = new PointerEventData[MaxPointers];
        for (int i = 0; i < d.Length; i++) d[i] = new PointerEventData();
        return d;
    }

    /// <summary>Told of every button or switch a pointer presses, as it is pressed (a recording of the
    /// player's input listens).</summary>
    public static System.Action<GameObject>? pointerPressed;

    /// <summary>The object under the mouse (or last finger), for hover looks.</summary>
    public static GameObject? currentHovered => hovered;

    /// <summary>True when the given pointer (0 the mouse) pressed on a UI target and has not let go.</summary>
    public static bool IsPointerOverGameObject(int pointerId = 0)
    {
        for (int i = 0; i < MaxPointers; i++)
            if (slots[i].used && slots[i].id == pointerId) return data[i].pointerPress != null || data[i].pointerDrag != null || data[i].pointerEnter != null;
        return false;
    }

    internal static void Process()
    {
        var raw = InputSystem.Raw;
        int count = System.Math.Min(raw.touchCount, RawInput.MaxTouches);
        // fingers that vanished from the list were lifted where they last were
        for (int s = 0; s < MaxPointers; s++)
        {
            if (!slots[s].used || !slots[s].touch) continue;
            bool present = false;
            for (int t = 0; t < count; t++) if (raw.touches[t].id == slots[s].id) present = true;
            if (!present)
            {
                if (slots[s].down) Step(s, data[s].position, false, false, true);
                slots[s].used = false;
            }
        }
        if (count > 0)
        {
            for (int t = 0; t < count; t++)
            {
                ref var touch = ref raw.touches[t];
                int s = SlotFor(touch.id, true);
                if (s < 0) continue;
                Step(s, ToCanvas(touch.position), touch.down, false, true);
            }
        }
        else
        {
            int s = SlotFor(0, false);
            bool inside = raw.pointerInside;
            Step(s, ToCanvas(raw.pointer), raw.pointerDown && (inside || slots[s].down), true, inside);
        }
    }

    static Vector2 ToCanvas(Vector2 pointer) => new(pointer.X, Canvas.ReferenceHeight - pointer.Y);

    static int SlotFor(int id, bool touch)
    {
        int free = -1;
        for (int i = 0; i < MaxPointers; i++)
        {
            if (slots[i].used && slots[i].id == id && slots[i].touch == touch) return i;
            if (!slots[i].used && free < 0) free = i;
        }
        if (free < 0)
        {
            // reuse a slot whose finger is no longer down
            for (int i = 0; i < MaxPointers; i++) if (!slots[i].down) { free = i; break; }
            if (free < 0) return -1;
        }
        slots[free] = new Slot { used = true, id = id, touch = touch };
        var d = data[free];
        d.pointerId = id;
        d.pointerPress = d.pointerDrag = d.pointerEnter = null;
        d.dragging = d.eligibleForClick = false;
        return free;
    }

    static void Step(int s, Vector2 pos, bool down, bool hover, bool inView)
    {
        var e = data[s];
        ref var slot = ref slots[s];
        e.delta = pos - e.position;
        e.position = pos;
        bool wasDown = slot.down;
        slot.down = down;

        GameObject? hit = null;
        // off the view (on a letterbox bar) the pointer is over nothing
        if (inView && (down != wasDown || hover || (down && e.dragging))) hit = Canvas.Raycast(pos)?.gameObject;
        e.pointerCurrentRaycast = hit;
        if (hover) Hover(e, hit);

        if (down && !wasDown)
        {
            e.pressPosition = pos;
            e.delta = Vector2.Zero;
            e.eligibleForClick = true;
            e.dragging = false;
            e.pointerPress = Send<IPointerDownHandler>(hit, e, static (h, ev) => h.OnPointerDown(ev));
            // a press on something without a down handler can still be clicked
            e.pointerPress ??= Handler<IPointerClickHandler>(hit);
            e.pointerDrag = Handler<IDragHandler>(hit);
            e.useDragThreshold = true;
            if (e.pointerDrag != null) Send<IInitializePotentialDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnInitializePotentialDrag(ev));
            return;
        }
        if (down && wasDown)
        {
            if (e.pointerDrag != null && !e.dragging && (Vector2.Distance(pos, e.pressPosition) >= DragThreshold || (!e.useDragThreshold && e.delta != Vector2.Zero)))
            {
                e.dragging = true;
                Send<IBeginDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnBeginDrag(ev));
                if (e.pointerDrag != e.pointerPress && e.pointerPress != null)
                {
                    // the drag belongs to someone else (a page view under a button): the press is over
                    Send<IPointerUpHandler>(e.pointerPress, e, static (h, ev) => h.OnPointerUp(ev));
                    e.eligibleForClick = false;
                    e.pointerPress = null;
                }
            }
            if (e.dragging && e.pointerDrag != null && e.delta != Vector2.Zero)
                Send<IDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnDrag(ev));
            return;
        }
        if (!down && wasDown)
        {
            if (e.pointerPress != null)
            {
                Send<IPointerUpHandler>(e.pointerPress, e, static (h, ev) => h.OnPointerUp(ev));
                var clickOn = Handler<IPointerClickHandler>(hit);
                if (e.eligibleForClick && clickOn != null && clickOn == Handler<IPointerClickHandler>(e.pointerPress))
                    Send<IPointerClickHandler>(clickOn, e, static (h, ev) => h.OnPointerClick(ev));
            }
            if (e.dragging && e.pointerDrag != null) Send<IEndDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
            e.pointerPress = null;
            e.pointerDrag = null;
            e.dragging = false;
            e.eligibleForClick = false;
            if (!hover) slot.used = false;
        }
    }

    static void Hover(PointerEventData e, GameObject? hit)
    {
        var enter = Handler<IPointerEnterHandler>(hit) ?? Handler<IPointerExitHandler>(hit);
        if (enter == e.pointerEnter) return;
        if (e.pointerEnter != null) Send<IPointerExitHandler>(e.pointerEnter, e, static (h, ev) => h.OnPointerExit(ev));
        e.pointerEnter = enter;
        hovered = hit;
        if (enter != null) Send<IPointerEnterHandler>(enter, e, static (h, ev) => h.OnPointerEnter(ev));
    }

    /// <summary>The object (the hit one or an ancestor) whose live component handles <typeparamref name="T"/>.</summary>
    internal static GameObject? Handler<T>(GameObject? o) where T : class
    {
        for (var t = o?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Sends an event to the handlers on the nearest object that has any; returns that object.</summary>
    static GameObject? Send<T>(GameObject? o, PointerEventData e, System.Action<T, PointerEventData> call) where T : class
    {
        var target = Handler<T>(o);
        if (target == null) return null;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].isActiveAndEnabled) continue;
            // a failing click handler is logged like any failing component; the frame goes on
            try { call(h, e); }
            catch (System.Exception ex) { FrameLoop.Report(comps[i], ex); }
        }
        return target;
    }

    internal static void Reset()
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            slots[i] = default;
            var d = data[i];
            d.pointerPress = d.pointerDrag = d.pointerEnter = d.pointerCurrentRaycast = null;
            d.dragging = d.eligibleForClick = false;
            d.position = d.delta = d.pressPosition = Vector2.Zero;
        }
        hovered = null;
    }
}
