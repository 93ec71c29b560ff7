using System.Numerics;

namespace Gravewood.Engine.UI;

/// <summary>
/// Pages side by side, one viewport wide each, that snap into place: swipe a page, press the arrow
/// buttons, or turn from code. The pages are the children of <see cref="content"/>; the page dots
/// are the images under <see cref="pagination"/>, the current one tinted.
/// </summary>
public sealed class PageView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float SnapTime = 0.25f;       // seconds for a page turn
    const float SwipeFraction = 0.15f;  // of the page width that turns a page

    public RectTransform? content;
    public int startingPage;
    public Button? previousButton, nextButton;
    public Transform? pagination;
    public Color dotColor = new(1f, 1f, 1f, 0.4f);
    public Color selectedDotColor = Color.white;
    /// <summary>Called with the new page index whenever the current page changes.</summary>
    public readonly UIEvent<int> onPageChanged = new();

    [NotCopied] int page = -1;
    [NotCopied] float offset;          // content travel in pixels (page * width when at rest)
    [NotCopied] float dragStartOffset;
    [NotCopied] bool dragging;
    [NotCopied] bool hooked;

    public int currentPage => page < 0 ? startingPage : page;

    public int pageCount
    {
        get
        {
            if (content == null) return 0;
            int n = 0;
            var kids = content.transform.children;
            for (int i = 0; i < kids.Count; i++) if (kids[i].gameObject.activeSelf) n++;
            return n;
        }
    }

    float Width => UIMath.RectOf(gameObject).width;

    // wired in Start: scene builders set the buttons after adding the component
    protected internal override void Start()
    {
        if (!hooked)
        {
            hooked = true;
            previousButton?.onClick.AddListener(PreviousPage);
            nextButton?.onClick.AddListener(NextPage);
        }
        if (page >= 0) return;
        // the first placement is not a change of page: nobody is told
        page = Clamp(startingPage);
        offset = page * Width;
        ShowPage(page);
        Layout();
    }

    /// <summary>Turns to <paramref name="index"/> at once.</summary>
    public void SetPage(int index)
    {
        int target = Clamp(index);
        offset = target * Width;
        ChangePage(target);
        Layout();
    }

    /// <summary>Glides to <paramref name="index"/>.</summary>
    public void GoToPage(int index) => ChangePage(Clamp(index));

    public void NextPage() => GoToPage(currentPage + 1);
    public void PreviousPage() => GoToPage(currentPage - 1);

    /// <summary>Marks <paramref name="index"/> in the page dots.</summary>
    public void SetPageSelection(int index)
    {
        if (pagination == null) return;
        var dots = pagination.children;
        for (int i = 0; i < dots.Count; i++)
        {
            var img = dots[i].gameObject.GetComponent<Image>();
            if (img != null) img.color = i == index ? selectedDotColor : dotColor;
        }
    }

    int Clamp(int index) => System.Math.Clamp(index, 0, System.Math.Max(0, pageCount - 1));

    void ChangePage(int target)
    {
        if (target == page) return;
        page = target;
        ShowPage(target);
        onPageChanged.Invoke(target);
    }

    void ShowPage(int target)
    {
        SetPageSelection(target);
        if (previousButton != null) previousButton.interactable = target > 0;
        if (nextButton != null) nextButton.interactable = target < pageCount - 1;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        dragStartOffset = offset;
    }

    public void OnDrag(PointerEventData e)
    {
        float w = Width;
        offset = System.Math.Clamp(dragStartOffset - (e.position.X - e.pressPosition.X), -w * 0.25f, (pageCount - 0.75f) * w);
        Layout();
    }

    public void OnEndDrag(PointerEventData e)
    {
        dragging = false;
        float w = Width;
        float moved = e.position.X - e.pressPosition.X;
        int from = currentPage;
        int target = moved <= -w * SwipeFraction ? from + 1 : moved >= w * SwipeFraction ? from - 1 : from;
        GoToPage(target);
    }

    // pages glide in real time: the level select can be browsed while the game is paused
    protected internal override void Update()
    {
        if (dragging || content == null) return;
        float w = Width, goal = currentPage * w;
        if (offset != goal)
        {
            float step = w / SnapTime * Time.unscaledDeltaTime;
            offset = Mathf.MoveTowards(offset, goal, System.MathF.Max(step, 0.5f));
        }
        Layout();
    }

    void Layout()
    {
        if (content == null) return;
        float w = Width;
        content.Set(Vector2.Zero, Vector2.One, new Vector2(-offset, 0f), Vector2.Zero);
        var kids = content.transform.children;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!kids[i].gameObject.activeSelf) continue;
            var rt = kids[i].gameObject.GetComponent<RectTransform>() ?? kids[i].gameObject.AddComponent<RectTransform>();
            rt.Set(Vector2.Zero, Vector2.One, new Vector2(n * w, 0f), Vector2.Zero);
            n++;
        }
    }
}
