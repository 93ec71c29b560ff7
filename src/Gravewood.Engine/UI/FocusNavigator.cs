using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.UI;

/// <summary>
/// Screens without a pointer: one selectable has the focus; the arrow keys, WASD, the D-pad and the left
/// stick move it to the nearest reachable one in that direction, Enter, Space and the pad's A press it,
/// and a focused slider moves with left and right. Reachable means a click at its centre would land on
/// it, so a dialog over a screen keeps the focus inside the dialog. The focus follows the mouse.
/// </summary>
public static class FocusNavigator
{
    const float RepeatDelay = 0.4f;      // seconds a held direction waits before it repeats
    const float RepeatInterval = 0.12f;  // seconds between repeats
    const float StickTravel = 0.5f;      // of the pad's stick that counts as a push
    const float AcrossWeight = 2f;       // sideways distance counts double when picking the neighbour
    const float SettleTime = 0.25f;      // seconds a new screen's focus ignores Enter, Space and A
    const float SamePlace = 8f;          // reference pixels between a lost focus and its stand-in
    const float FrameGap = 2f, RingWidth = 3f; // reference pixels
    const int CornerSteps = 8;           // segments of a rounded corner
    const float PulsePeriod = 1.4f;      // seconds of one breath of the focused button
    const float PulseGrowth = 0.04f;     // of its size at the top of a breath
    public static readonly Color FrameColor = new(1f, 0.86f, 0.35f);
    // the glow's rings from the rim outwards: a bright edge fading into the screen
    static readonly float[] GlowRings = { 1f, 0.72f, 0.45f, 0.25f, 0.11f, 0.04f };

    public enum Direction { None = -1, Left, Right, Up, Down }

    /// <summary>The focused selectable, or null when no screen offers one.</summary>
    public static Selectable? current { get; private set; }

    /// <summary>While true (a rebind waits for its key) the navigator leaves every key alone.</summary>
    public static bool suspended;

    static Direction held = Direction.None;
    static Vector2? lostAt;
    // the focused buttons that dialogs covered, the newest last: a dialog that closes gives the focus back
    static readonly List<Selectable> covered = new();
    const int CoveredDepth = 8;
    // false while the focus is a stand-in the navigator picked, not one the player or the screen chose
    static bool chosen;
    static float repeatIn;
    // a jump or a shot pressed just as a panel opens must not press its first button
    static float settling;

    /// <summary>Whether the focus frame is drawn: not for a finger, which presses what it sees.</summary>
    public static bool frameShown => current != null && Input.lastDevice != InputDevice.Touch;

    public static void Focus(Selectable? s)
    {
        current = s;
        chosen = true;
        if (s != null) ShowInPage(s);
    }

    internal static void Process()
    {
        if (Input.pointerMoved && Hovered() is { } under)
        {
            current = under;
            chosen = true;
            settling = 0f;
        }
        // a screen or dialog that opens over the focus hides it: the new screen's first button takes over
        Selectable? uncovered = null;
        if (current != null && !Reachable(current))
        {
            lostAt = Centre(current.gameObject);
            if (current.isActiveAndEnabled) Cover(current);
            else uncovered = Uncover();
            current = null;
        }
        if (current == null && (InPlaceOf(lostAt) ?? uncovered ?? FirstOnScreen()) is { } standIn)
        {
            Focus(standIn);
            // the button the player left for the dialog is theirs again
            chosen = standIn == uncovered;
            settling = SettleTime;
        }
        lostAt = null;
        // a screen's first button that shows up late (after its panel's entrance) takes over from a stand-in
        if (!chosen && current != null && !current.firstFocus && FirstMarked() is { } marked)
        {
            Focus(marked);
            settling = SettleTime;
        }
        settling -= Time.unscaledDeltaTime;

        var dir = ReadDirection();
        if (suspended) return;
        if (Input.backKeyDown && BackButton() is { } back)
        {
            Input.SwallowBack();
            back.Press();
        }
        if (current == null) return;
        if (dir != Direction.None)
        {
            if (current is Slider slider && dir is Direction.Left or Direction.Right)
                slider.Step(dir == Direction.Right ? 1 : -1);
            else if (Neighbour(current, dir) is { } next)
                Focus(next);
            // the player has looked at the screen
            settling = 0f;
            SwallowDirections();
        }
        if (SubmitDown() && settling <= 0f)
        {
            Input.Swallow(KeyCode.Enter);
            Input.Swallow(KeyCode.Space);
            Input.Swallow(PadButton.A);
            if (current is IPressable p && p.CanPress) p.Press();
        }
    }

    // the screen on top answers the back key with its marked button, if it has one
    static Button? BackButton()
    {
        var live = Selectable.live;
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i] is Button { pressedByBack: true } b && Reachable(b, ignoreFocusable: true)) return b;
        return null;
    }

    static bool SubmitDown() => Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || Input.GetPadButtonDown(PadButton.A);

    /// <summary>This frame's push: a fresh press at once, a held one after a delay and then at intervals.</summary>
    static Direction ReadDirection()
    {
        var now = HeldDirection();
        if (now == Direction.None || now != held)
        {
            held = now;
            repeatIn = RepeatDelay;
            return now;
        }
        repeatIn -= Time.unscaledDeltaTime;
        if (repeatIn > 0f) return Direction.None;
        repeatIn += RepeatInterval;
        return now;
    }

    static Direction HeldDirection()
    {
        // read past the swallowing: the navigator's own held keys keep repeating
        var stick = Input.padLeftStick;
        if (Key(KeyCode.Left) || Key(KeyCode.A) || Pad(PadButton.DPadLeft) || stick.X <= -StickTravel) return Direction.Left;
        if (Key(KeyCode.Right) || Key(KeyCode.D) || Pad(PadButton.DPadRight) || stick.X >= StickTravel) return Direction.Right;
        if (Key(KeyCode.Up) || Key(KeyCode.W) || Pad(PadButton.DPadUp) || stick.Y >= StickTravel) return Direction.Up;
        if (Key(KeyCode.Down) || Key(KeyCode.S) || Pad(PadButton.DPadDown) || stick.Y <= -StickTravel) return Direction.Down;
        return Direction.None;
    }

    static bool Key(KeyCode k) => Input.now[(int)k];
    static bool Pad(PadButton b) => Input.padNow[(int)b];

    static void SwallowDirections()
    {
        Input.Swallow(KeyCode.Left); Input.Swallow(KeyCode.Right); Input.Swallow(KeyCode.Up); Input.Swallow(KeyCode.Down);
        Input.Swallow(KeyCode.A); Input.Swallow(KeyCode.D); Input.Swallow(KeyCode.W); Input.Swallow(KeyCode.S);
        Input.Swallow(PadButton.DPadLeft); Input.Swallow(PadButton.DPadRight); Input.Swallow(PadButton.DPadUp); Input.Swallow(PadButton.DPadDown);
    }

    static Selectable? Hovered()
    {
        var o = EventSystem.Handler<Selectable>(EventSystem.currentHovered);
        var s = o?.GetComponent<Selectable>();
        return s != null && s.focusable && s.IsInteractable() ? s : null;
    }

    /// <summary>Whether keys may reach it now: live, interactable, and what a click at its centre would hit.</summary>
    public static bool Reachable(Selectable s) => Reachable(s, false, false);

    /// <summary><paramref name="anyPage"/>: a button on another page of a page view counts when the page view can be reached (the keys turn to it).</summary>
    static bool Reachable(Selectable s, bool ignoreFocusable, bool anyPage = false)
    {
        if ((!s.focusable && !ignoreFocusable) || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        var pages = PageViewOf(s, out int page, out _);
        if (pages != null && !anyPage && pages.currentPage != page) return false;
        var probe = pages?.gameObject ?? s.gameObject;
        var hit = Canvas.Raycast(Centre(probe));
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == probe.transform) return true;
        return false;
    }

    static void Cover(Selectable s)
    {
        covered.Remove(s);
        if (covered.Count == CoveredDepth) covered.RemoveAt(0);
        covered.Add(s);
    }

    // the newest covered button a key can reach again, once the dialog over it has closed (those above it closed with it)
    static Selectable? Uncover()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            var s = covered[i];
            if (!Selectable.live.Contains(s) || !Reachable(s)) continue;
            covered.RemoveRange(i, covered.Count - i);
            return s;
        }
        return null;
    }

    // a button swapped for another in the same place (buy becoming equip) keeps the focus there
    static Selectable? InPlaceOf(Vector2? at)
    {
        if (at is not Vector2 p) return null;
        var live = Selectable.live;
        for (int i = 0; i < live.Count; i++)
            if (Vector2.DistanceSquared(Centre(live[i].gameObject), p) <= SamePlace * SamePlace && Reachable(live[i])) return live[i];
        return null;
    }

    static Selectable? FirstMarked()
    {
        var live = Selectable.live;
        for (int i = 0; i < live.Count; i++)
            if (live[i].firstFocus && Reachable(live[i])) return live[i];
        return null;
    }

    static Selectable? FirstOnScreen()
    {
        Selectable? best = null;
        bool bestFirst = false;
        Vector2 bestAt = default;
        var live = Selectable.live;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (!Reachable(s)) continue;
            var at = Centre(s.gameObject);
            // a screen's marked first button wins; otherwise reading order, top to bottom, left to right
            bool first = s.firstFocus;
            bool better = best == null || (first && !bestFirst) ||
                (first == bestFirst && (at.Y > bestAt.Y + 1f || (System.MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X)));
            if (!better) continue;
            best = s;
            bestFirst = first;
            bestAt = at;
        }
        return best;
    }

    /// <summary>The nearest reachable selectable on the side <paramref name="dir"/> of <paramref name="from"/>.</summary>
    public static Selectable? Neighbour(Selectable from, Direction dir)
    {
        var origin = Centre(from.gameObject);
        var axis = dir switch { Direction.Left => -Vector2.UnitX, Direction.Right => Vector2.UnitX, Direction.Up => Vector2.UnitY, _ => -Vector2.UnitY };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var live = Selectable.live;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (s == from || !Reachable(s, false, anyPage: true)) continue;
            var d = Centre(s.gameObject) - origin;
            float along = Vector2.Dot(d, axis);
            if (along <= 1f) continue;
            float across = System.MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            float score = along + AcrossWeight * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static Vector2 Centre(GameObject o)
    {
        UIMath.Resolve(o, out var m, out var r);
        return Vector2.Transform(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f), m);
    }

    /// <summary>The page view whose pages hold <paramref name="s"/>, with the page it is on.</summary>
    static PageView? PageViewOf(Selectable s, out int page, out Transform? pageRoot)
    {
        page = -1;
        pageRoot = null;
        for (var t = s.transform; t.parent != null; t = t.parent)
        {
            var content = t.parent;
            for (var v = content; v != null; v = v.parent)
            {
                var pv = v.gameObject.GetComponent<PageView>();
                if (pv == null || pv.content == null || pv.content.transform != content) continue;
                pageRoot = t;
                page = 0;
                var kids = content.children;
                for (int i = 0; i < kids.Count && kids[i] != t; i++) if (kids[i].gameObject.activeSelf) page++;
                return pv;
            }
        }
        return null;
    }

    static void ShowInPage(Selectable s)
    {
        var pv = PageViewOf(s, out int page, out _);
        if (pv != null && pv.currentPage != page) pv.GoToPage(page);
    }

    /// <summary>The focused element breathes: a gentle scale about its centre, in real time so it pulses while paused.</summary>
    internal static void Pulse(GameObject o, in Rect rect, ref Matrix3x2 m)
    {
        if (!frameShown || current!.gameObject != o) return;
        float wave = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * (2f * MathF.PI / PulsePeriod));
        var centre = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
        m = Matrix3x2.CreateScale(1f + PulseGrowth * wave, centre) * m;
    }

    /// <summary>Draws the focus glow round the focused element, right after its own pictures: a bright rim that follows its rounded shape, fading outwards.</summary>
    internal static void EmitFrame(DrawListBuilder into, GameObject o, in Matrix3x2 m, in Rect rect, float alpha)
    {
        if (!frameShown || current!.gameObject != o) return;
        float radius = MathF.Min(rect.width, rect.height) * Math.Clamp(current.focusRoundness, 0f, 0.5f);
        into.BeginTriangles(0);
        for (int i = 0; i < GlowRings.Length; i++)
        {
            var c = FrameColor;
            c.a = GlowRings[i] * alpha;
            Ring(into, m, rect, radius, FrameGap + i * RingWidth, RingWidth, c);
        }
    }

    // a rounded-rectangle ring `width` thick, `outset` outside the element's rectangle, its corners of `radius` (grown by the outset)
    static void Ring(DrawListBuilder into, in Matrix3x2 m, in Rect r, float radius, float outset, float width, Color c)
    {
        const int Steps = CornerSteps + 1;
        Vector2 lastIn = default, lastOut = default, firstIn = default, firstOut = default;
        for (int k = 0; k < 4 * Steps; k++)
        {
            int corner = k / Steps;
            float angle = (corner + (k % Steps) / (float)CornerSteps) * (MathF.PI * 0.5f);
            var centre = corner switch
            {
                0 => new Vector2(r.xMax - radius, r.yMax - radius),
                1 => new Vector2(r.xMin + radius, r.yMax - radius),
                2 => new Vector2(r.xMin + radius, r.yMin + radius),
                _ => new Vector2(r.xMax - radius, r.yMin + radius),
            };
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var inner = UIMath.ToDraw(centre + dir * (radius + outset), m);
            var outer = UIMath.ToDraw(centre + dir * (radius + outset + width), m);
            if (k == 0) { firstIn = inner; firstOut = outer; }
            else into.Quad(lastIn, inner, outer, lastOut, 0f, 0f, 1f, 1f, c);
            lastIn = inner;
            lastOut = outer;
        }
        into.Quad(lastIn, firstIn, firstOut, lastOut, 0f, 0f, 1f, 1f, c);
    }

    internal static void Reset()
    {
        current = null;
        suspended = false;
        Selectable.live.Clear();
        held = Direction.None;
        repeatIn = 0f;
        lostAt = null;
        covered.Clear();
        chosen = false;
        settling = 0f;
    }
}
