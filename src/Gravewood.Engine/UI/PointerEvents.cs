using System.Numerics;

namespace Gravewood.Engine.UI;

/// <summary>One pointer's event: positions are in canvas space (1280x720, y up).</summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse; touches keep the host's finger id.</summary>
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerEnter;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>Set false in OnInitializePotentialDrag to drag from the first pixel (a joystick knob).</summary>
    public bool useDragThreshold = true;
    /// <summary>What the pointer was over when the event was sent.</summary>
    public GameObject? pointerCurrentRaycast;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
