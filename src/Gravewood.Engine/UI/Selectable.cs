namespace Gravewood.Engine.UI;

/// <summary>
/// Something the pointer can press: it shows normal, hovered, pressed and disabled looks on its
/// target graphic, by tint or by sprite swap.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    /// <summary>The graphic whose look changes; the object's own image when left empty.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Sprite? highlightedSprite, pressedSprite, disabledSprite;
    /// <summary>Whether keys and the pad can move the focus here (the in-level buttons a finger uses are not).</summary>
    public bool focusable = true;
    /// <summary>How round the focus glow's corners are, as a share of the shorter side (0.5: a circle or a pill).</summary>
    public float focusRoundness = 0.3f;
    /// <summary>Takes the focus when its screen opens (when the focus it had is covered or gone).</summary>
    public bool firstFocus;

    /// <summary>Every live selectable, in the order they were enabled.</summary>
    internal static readonly System.Collections.Generic.List<Selectable> live = new();

    [NotCopied] Sprite? normalSprite;
    [NotCopied] bool normalSpriteKnown;
    [NotCopied] protected bool isPointerDown, isPointerInside;

    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; Refresh(); }
    }

    /// <summary>Interactable, and no enclosing group forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected Graphic? Target => targetGraphic ??= GetComponent<Image>();

    public bool isFocused => FocusNavigator.current == this;

    protected internal override void OnEnable()
    {
        live.Add(this);
        Refresh();
    }

    protected internal override void OnDisable()
    {
        live.Remove(this);
        isPointerDown = isPointerInside = false;
        Refresh();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        isPointerDown = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        Refresh();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        Refresh();
    }

    public void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        Refresh();
    }

    /// <summary>Applies the look for the current state.</summary>
    protected void Refresh()
    {
        var g = Target;
        if (g == null) return;
        bool ok = IsInteractable();
        switch (transition)
        {
            case Transition.ColorTint:
                g.stateTint = !ok ? disabledColor : isPointerDown ? pressedColor : isPointerInside ? highlightedColor : normalColor;
                break;
            case Transition.SpriteSwap when g is Image img:
                if (!normalSpriteKnown) { normalSprite = img.sprite; normalSpriteKnown = true; }
                img.sprite = (!ok ? disabledSprite : isPointerDown ? pressedSprite : isPointerInside ? highlightedSprite : null) ?? normalSprite;
                break;
            default:
                g.stateTint = Color.white;
                break;
        }
    }

    /// <summary>The sprite shown in the normal state under sprite swap (set it when changing the art in code).</summary>
    public void SetNormalSprite(Sprite? s)
    {
        normalSprite = s;
        normalSpriteKnown = true;
        Refresh();
    }
}
