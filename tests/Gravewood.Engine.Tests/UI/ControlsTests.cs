/*
 * Drives sliders, toggles and a paged view with simulated pointer input, then checks their state,
 * their visuals and the change events they raise. Each test builds its widgets on a new canvas,
 * collects event values in a list and compares that list at the end, so an extra event fails as
 * surely as a missing one. Direct children of the canvas are placed in the same coordinates the
 * pointer uses, while deeper elements are placed relative to their parent's centre.
 */
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.UI;

public class ControlsTests : UiTest
{
    /// <summary>
    /// Builds a slider centred at x 640 and 400 wide, so its track runs from 440 to 840 and a
    /// pointer at x gives (x - 440) / 400. The fill is a stretched child whose right anchor follows
    /// the value, and the Image on the slider itself gives the pointer something to hit.
    /// </summary>
    Slider MakeSlider(Canvas canvas)
    {
        var slider = Element<Slider>("Slider", canvas, new Vector2(640, 360), new Vector2(400, 40));
        var fill = new GameObject("Fill");
        fill.transform.SetParent(slider.transform, false);
        slider.fillRect = fill.AddComponent<RectTransform>().Stretch();
        fill.AddComponent<Image>();
        slider.gameObject.AddComponent<Image>();
        return slider;
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_reports_changes()
    {
        var slider = MakeSlider(NewCanvas());
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        Pointer(new Vector2(540, 360), true);    // a quarter of the way along
        Assert.Equal(0.25f, slider.value, 3);
        Pointer(new Vector2(740, 365), true);
        Assert.Equal(0.75f, slider.value, 3);
        Pointer(new Vector2(2000, 365), true);   // dragged off the end: clamped
        Assert.Equal(1f, slider.value);
        // Releasing where the drag ended leaves the value at 1, so it adds no fourth event.
        Pointer(new Vector2(2000, 365), false);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.ToArray(), new Close());
        Assert.Equal(new Vector2(1f, 1f), slider.fillRect!.anchorMax);

        // The quiet setter raises no event but still moves the fill, as the anchor check below
        // shows.
        slider.SetValueWithoutNotify(0.5f);
        slider.value = 0.5f;                     // no change, no event
        Assert.Equal(3, seen.Count);
        Assert.Equal(0.5f, slider.fillRect.anchorMax.X);
        // Out of range, so it is clamped to 1; that differs from 0.5 and raises the fourth event.
        slider.value = 7f;
        Assert.Equal(1f, slider.value);
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// Compares floats within 0.001, since values worked out from pointer positions may carry
    /// rounding error. The constant hash keeps the contract that equal items have equal hashes,
    /// which a hash of the raw float would break for two nearly equal values.
    /// </summary>
    sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => System.MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void Toggle_flips_on_click_and_the_quiet_setter_does_not_notify()
    {
        var canvas = NewCanvas();
        var toggle = Element<Toggle>("Switch", canvas, new Vector2(100, 100), new Vector2(80, 40));
        toggle.gameObject.AddComponent<Image>();
        var check = Element<Image>("Check", toggle, Vector2.Zero, new Vector2(20, 20));
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        Tap(new Vector2(100, 100));
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        Tap(new Vector2(100, 100));
        Assert.False(check.enabled);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        // The toggle is already on after the quiet setter, so this raises nothing and the list
        // holds only the two taps.
        toggle.isOn = true;
        Assert.Equal(new[] { true, false }, seen);
    }

    /// <summary>
    /// Builds a 600 x 400 view with one level button in the middle of each page, an arrow on either
    /// side and one dot per page. The view spans x 340 to 940, so the arrows at 200 and 1080 lie
    /// outside it and can be tapped without touching a page.
    /// </summary>
    PageView MakePages(Canvas canvas, int pages, out Button prev, out Button next, out List<Image> dots)
    {
        var view = Element<PageView>("Pages", canvas, new Vector2(640, 360), new Vector2(600, 400));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content");
        content.transform.SetParent(view.transform, false);
        view.content = content.AddComponent<RectTransform>();
        for (int i = 0; i < pages; i++)
        {
            var page = new GameObject("Page" + i);
            page.transform.SetParent(content.transform, false);
            page.AddComponent<RectTransform>();
            var levelButton = Element<Image>("Level" + i, page.AddComponent<Image>(), Vector2.Zero, new Vector2(100, 100));
            levelButton.gameObject.AddComponent<Button>();
        }
        prev = Element<Image>("Prev", canvas, new Vector2(200, 360), new Vector2(60, 60)).gameObject.AddComponent<Button>();
        next = Element<Image>("Next", canvas, new Vector2(1080, 360), new Vector2(60, 60)).gameObject.AddComponent<Button>();
        view.previousButton = prev;
        view.nextButton = next;
        var bar = new GameObject("Dots");
        bar.transform.SetParent(canvas.transform, false);
        bar.AddComponent<RectTransform>().anchoredPosition = new Vector2(0, -300);
        view.pagination = bar.transform;
        dots = new List<Image>();
        for (int i = 0; i < pages; i++) dots.Add(Element<Image>("Dot" + i, bar.GetComponent<RectTransform>()!, new Vector2(i * 30, 0), new Vector2(20, 20)));
        // wiring made after creation, as a scene builder would: wake the view again
        view.gameObject.SetActive(false);
        view.gameObject.SetActive(true);
        return view;
    }

    [Fact]
    public void Page_view_turns_by_swipe_arrows_and_code_and_reports_each_change()
    {
        var view = MakePages(NewCanvas(), 3, out var prev, out var next, out var dots);
        var seen = new List<int>();
        view.onPageChanged.AddListener(seen.Add);
        Frames(1);
        Assert.Equal(0, view.currentPage);
        Assert.False(prev.interactable);

        // a swipe to the left that starts on a level button turns the page and clicks nothing
        int clicked = 0;
        // The path is content, first page, its level button, which sits at (640, 360) while page 0
        // is shown.
        view.content!.transform.GetChild(0).GetChild(0).GetComponent<Button>()!.onClick.AddListener(() => clicked++);
        // The drag covers 140 px to the left on a page 600 px wide, enough to turn one page.
        Pointer(new Vector2(640, 360), true);
        Pointer(new Vector2(600, 360), true);
        Pointer(new Vector2(500, 360), true);
        Pointer(new Vector2(500, 360), false);
        Assert.Equal(0, clicked);
        Assert.Equal(1, view.currentPage);
        // The page number changes on release but the content glides; these frames let it settle
        // one page width to the left.
        Frames(30);
        Assert.Equal(-600f, view.content.anchoredPosition.X, 2);

        // a short drag snaps back
        Pointer(new Vector2(640, 360), true);
        Pointer(new Vector2(620, 360), true);
        Pointer(new Vector2(620, 360), false);
        Assert.Equal(1, view.currentPage);

        Tap(new Vector2(1080, 360));
        Assert.Equal(2, view.currentPage);
        Assert.False(next.interactable);
        Tap(new Vector2(1080, 360));             // no page beyond the last
        Assert.Equal(2, view.currentPage);

        // Turning by code moves the content at once, so its position is checked without running a
        // frame.
        view.SetPage(0);
        Assert.Equal(0f, view.content.anchoredPosition.X);
        // An index past the end is clamped to the last page, 2.
        view.SetPage(9);
        Assert.Equal(2, view.currentPage);
        // One entry per real change: swipe, arrow, then the two calls. The drag that snapped back
        // and the tap beyond the last page add none.
        Assert.Equal(new[] { 1, 2, 0, 2 }, seen);

        // Recolours the dots only: page 2 stays on show, which is why the tap below reaches the
        // level button of page 2.
        view.SetPageSelection(1);
        Assert.Equal(view.selectedDotColor, dots[1].color);
        Assert.Equal(view.dotColor, dots[2].color);

        // a tap on a level button of the shown page still clicks it
        int clicked2 = 0;
        view.content.transform.GetChild(2).GetChild(0).GetComponent<Button>()!.onClick.AddListener(() => clicked2++);
        Frames(1);
        Tap(new Vector2(640, 360));
        Assert.Equal(1, clicked2);
    }
}
