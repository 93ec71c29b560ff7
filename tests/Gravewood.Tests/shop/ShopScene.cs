using System;
using Gravewood.Engine;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Shop;

/// <summary>
/// The three panels built by their real builders on one canvas over a camera, with a menu character
/// standing by, and a fresh engine and an empty store for every test.
/// </summary>
public abstract class ShopTestBase : IDisposable
{
    protected const float Dt = 1f / 64f;
    protected readonly Canvas canvas;
    protected readonly SkeletonAnimation menuPlayer;
    protected readonly GameObject menuPanel;

    protected ShopTestBase()
    {
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        new GameObject("Main Camera").AddComponent<Camera>();
        canvas = UIFactory.Canvas();
        menuPanel = UIFactory.Stretched("MenuPanel", canvas.transform).gameObject;
        var player = new GameObject("MenuPlayer");
        menuPlayer = player.AddComponent<SkeletonAnimation>();
        menuPlayer.skeletonDataName = CharacterPanel.SkeletonName();
        menuPlayer.initialSkinName = Constants.DEFAULT_SKIN;
        menuPlayer.AnimationName = "idle";
    }

    public virtual void Dispose()
    {
        int thrown = FrameLoop.ExceptionCount;
        var said = string.Join("\n", Log.Recent);
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Assert.True(thrown == 0, "a component threw during the test:\n" + said);
    }

    protected static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(Dt);
    }

    /// <summary>Presses the live button of that name as a touch would; false when none is live.</summary>
    protected static bool Press(string buttonName)
    {
        var b = GameObject.Find(buttonName)?.GetComponent<Button>();
        return b != null && b.Press();
    }

    protected static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
}
