/*
 * Base for front-end tests that run the engine in process. The constructor resets the engine and
 * run values, then registers the scenes without opening one, so a test calls Open first. It then
 * acts through Press or BackKey, both of which run frames themselves, and looks at the result with
 * Scene, Find and Shown.
 */
using System;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Front;

/// <summary>A fresh app start with an empty store and the real scenes registered.</summary>
public abstract class FrontTest : IDisposable
{
    protected const float Dt = 1f / 64f;

    protected FrontTest()
    {
        // The reset precedes Install, so scenes are registered on a cleared engine.
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Constants.ResetRunValues();
        GameSetup.Install();
    }

    public virtual void Dispose()
    {
        FrameLoop.ResetAll();
        Constants.ResetRunValues();
    }

    protected static void Open(int scene)
    {
        SceneLoader.LoadSceneNow(scene);
        // The extra frame lets the new scene's objects run once before the test touches them.
        Frames(1);
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(Dt);
    }

    protected static void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    protected static int Scene => SceneLoader.activeScene!.buildIndex;

    /// <summary>
    /// Throws with the name when nothing active matches, so a mistyped or hidden button fails
    /// clearly rather than as a null reference later.
    /// </summary>
    protected static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>
    /// A missing object counts as not shown, so this is the one to use for checking that a panel is
    /// closed.
    /// </summary>
    protected static bool Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true };

    /// <summary>Taps the on-screen button or switch of that name, then lets one frame run.</summary>
    protected static void Press(string name)
    {
        var target = Find(name);
        // Toggle is tried first; anything else must be a Button. A toggle is flipped through isOn,
        // which does not check whether it can be used, hence the assertion before it.
        if (target.GetComponent<Toggle>() is { } toggle)
        {
            Assert.True(toggle.isActiveAndEnabled && toggle.IsInteractable(), $"switch {name} cannot be tapped");
            toggle.isOn = !toggle.isOn;
        }
        else
        {
            Assert.True(target.GetComponent<Button>()!.Press(), $"button {name} did not take the press");
        }
        Frames(1);
    }

    protected static void BackKey()
    {
        // The key is held for one frame and released for another, so a second call is seen as a
        // new press.
        InputSystem.Raw.keys[(int)KeyCode.Escape] = true;
        Frames(1);
        InputSystem.Raw.keys[(int)KeyCode.Escape] = false;
        Frames(1);
    }
}
