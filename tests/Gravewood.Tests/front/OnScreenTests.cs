using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.UI;
using Gravewood.Tests.Play;

namespace Gravewood.Tests.Front;

/// <summary>Every picture and label of every screen and panel lies on the 1280x720 canvas: nothing is cut at an edge.</summary>
public sealed class OnScreenTests : GameSceneHarness
{
    static List<string> OffScreen()
    {
        var off = new List<string>();
        System.Span<Vector2> c = stackalloc Vector2[4];
        foreach (var g in GameObject.FindObjectsOfType<Graphic>(includeInactive: true))
        {
            if (g is Image { sprite: null } && g is not Text) continue;
            if (g is Text t && string.IsNullOrEmpty(t.text)) continue;
            // the level pages glide in from the sides under the page view
            if (g.GetComponentInParent<PageView>() != null) continue;
            g.rectTransform.GetWorldCorners(c);
            float x0 = c[0].X, y0 = c[0].Y, x1 = c[2].X, y1 = c[2].Y;
            // shades, veils and backdrops are meant to run past the edges
            if (x1 - x0 >= Canvas.ReferenceWidth - 1f || y1 - y0 >= Canvas.ReferenceHeight - 1f) continue;
            if (x0 < -0.5f || y0 < -0.5f || x1 > Canvas.ReferenceWidth + 0.5f || y1 > Canvas.ReferenceHeight + 0.5f)
                off.Add($"{Path(g.gameObject)} ({x0:0}, {y0:0})-({x1:0}, {y1:0})");
        }
        return off;
    }

    static string Path(GameObject o) => o.transform.parent == null ? o.name : Path(o.transform.parent.gameObject) + "/" + o.name;

    [Fact]
    public void Menu_game_and_level_select_panels_stay_inside_the_canvas()
    {
        var off = new List<string>();
        SceneLoader.LoadSceneNow(0);
        Frames(2);
        off.AddRange(OffScreen());
        SceneLoader.LoadSceneNow(1);
        Frames(2);
        off.AddRange(OffScreen());
        Playing();
        off.AddRange(OffScreen());
        Constants.selectedWorld = WORLDS.Castle;
        SceneLoader.LoadSceneNow(1);
        Frames(2);
        off.AddRange(OffScreen());
        Playing(world: WORLDS.Castle);
        off.AddRange(OffScreen());
        Assert.Empty(off);
    }
}
