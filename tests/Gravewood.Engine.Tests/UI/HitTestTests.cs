/*
 * Checks which element receives a pointer press, and when that press becomes a click. MakeButton
 * records clicks by name, so a test taps a point and compares the list. Overlaps are decided by
 * canvas order and by order of creation within a canvas, and hidden or non-blocking elements let
 * the pointer through. The last class covers a click handler that throws.
 */
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.UI;

namespace Gravewood.Engine.Tests.UI;

public class HitTestTests : UiTest
{
    readonly List<string> clicks = new();

    /// <summary>
    /// Puts the Button on an object that already has an Image, which is the graphic the pointer
    /// hits and the one whose tint changes.
    /// </summary>
    Button MakeButton(string name, Component parent, Vector2 at, Vector2 size)
    {
        var img = Element<Image>(name, parent, at, size);
        var b = img.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void Click_goes_to_the_top_most_target_through_overlapping_panels()
    {
        var canvas = NewCanvas();
        var back = Element<Image>("BackPanel", canvas, new Vector2(640, 360), new Vector2(800, 600));
        MakeButton("BackButton", back, Vector2.Zero, new Vector2(200, 100));
        // Created after the back panel, so it lies on top; it covers x 440 to 840 and y 210 to
        // 510, hiding BackButton completely.
        var front = Element<Image>("FrontPanel", canvas, new Vector2(640, 360), new Vector2(400, 300));
        MakeButton("FrontButton", front, new Vector2(0, -100), new Vector2(100, 50));

        Tap(new Vector2(640, 360));           // on the front panel itself: it swallows the click
        Tap(new Vector2(640, 260));           // the front panel's button
        Assert.Equal(new[] { "FrontButton" }, clicks);

        front.gameObject.SetActive(false);    // panels are hidden by deactivation
        Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "FrontButton", "BackButton" }, clicks);

        var group = back.gameObject.AddComponent<CanvasGroup>();
        // The group covers the back panel and its children, so the button is no longer hit.
        group.blocksRaycasts = false;
        Tap(new Vector2(640, 360));
        Assert.Equal(2, clicks.Count);
        group.blocksRaycasts = true;
        // The button can be hit again, but the group makes it non-interactable, so the count stays
        // at 2.
        group.interactable = false;
        Tap(new Vector2(640, 360));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_wins_and_a_click_needs_press_and_release_on_the_same_button()
    {
        // Created first but with the higher order, 5 against 1, so its button wins at the shared
        // spot.
        var low = NewCanvas(order: 5);
        var high = NewCanvas(order: 1);
        MakeButton("Low", low, new Vector2(100, 100), new Vector2(100, 100));
        MakeButton("High", high, new Vector2(100, 100), new Vector2(100, 100));
        Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "Low" }, clicks);

        MakeButton("Other", low, new Vector2(400, 100), new Vector2(100, 100));
        Pointer(new Vector2(100, 100), true);
        Pointer(new Vector2(400, 100), false);   // released elsewhere: no click anywhere
        Assert.Single(clicks);
    }

    [Fact]
    public void Non_interactable_or_disabled_buttons_do_not_click_and_press_reports_it()
    {
        var canvas = NewCanvas();
        var b = MakeButton("B", canvas, new Vector2(100, 100), new Vector2(100, 100));
        b.interactable = false;
        Tap(new Vector2(100, 100));
        Assert.False(b.Press());
        b.interactable = true;
        // Press runs the click listeners and returns true, so the single "B" in the list comes
        // from here and not from the tap.
        Assert.True(b.Press());
        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void Stretched_anchors_scale_and_rotation_are_honoured()
    {
        var canvas = NewCanvas();
        var bar = new GameObject("Bar");
        bar.transform.SetParent(canvas.transform, false);
        // Anchored to the full top edge: the width is 1280 - 100 = 1180 and the height 80, with
        // the centre at (640, 680).
        bar.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-100, 80));
        var img = bar.AddComponent<Image>();
        // spans x 50..1230 and y 640..720 (the top strip, inset 50 px each side)
        var r = img.rectTransform.rect;
        // The rect is relative to the pivot at the centre, hence -590 and -40.
        Assert.Equal(new Rect(-590, -40, 1180, 80), r);
        Assert.True(img.rectTransform.Contains(new Vector2(60, 700)));
        Assert.False(img.rectTransform.Contains(new Vector2(40, 700)));
        // Half the width about the centre leaves x 345 to 935, so 60 now falls outside.
        bar.transform.localScale = new Vector3(0.5f, 1f, 1f);
        Assert.False(img.rectTransform.Contains(new Vector2(60, 700)));
        bar.transform.localScale = Vector3.One;
        // Turned upright, the strip spans x 600 to 680 and reaches 590 px below its centre, so a
        // point 500 px below is inside.
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.True(img.rectTransform.Contains(new Vector2(640, 680 - 500)));
    }

    [Fact]
    public void Hover_and_press_change_the_tint_of_the_target()
    {
        var canvas = NewCanvas();
        var b = MakeButton("B", canvas, new Vector2(100, 100), new Vector2(100, 100));
        var img = b.GetComponent<Image>()!;
        Pointer(new Vector2(100, 100), false);
        Assert.Equal(b.highlightedColor, img.stateTint);
        Pointer(new Vector2(100, 100), true);
        Assert.Equal(b.pressedColor, img.stateTint);
        // Moving away and letting go in one frame returns the tint to normal.
        Pointer(new Vector2(500, 500), false);
        Assert.Equal(b.normalColor, img.stateTint);
    }
}

public class FailingHandlerTests : UiTest
{
    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_frame_goes_on()
    {
        var canvas = NewCanvas();
        var b = Element<Image>("Broken", canvas, new Vector2(100, 100), new Vector2(100, 100)).gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => throw new System.InvalidOperationException("boom"));
        int before = FrameLoop.ExceptionCount;
        Tap(new Vector2(100, 100));
        // The exception is counted and does not reach the test.
        Assert.Equal(before + 1, FrameLoop.ExceptionCount);
        // The frame was closed properly despite the exception, so another can run.
        Assert.False(FrameLoop.InFrame);
        Frames(1);
    }
}
