using System;
using System.Collections.Generic;
using System.Linq;
using Gravewood.Engine;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Players;

/// <summary>A fresh engine, an empty in-memory store and no game-over flag for every test.</summary>
public abstract class PlayerTestBase : IDisposable
{
    protected const float Dt64 = 1f / 64f;
    protected const float Dt60 = 1f / 60f;

    protected PlayerTestBase()
    {
        FrameLoop.ResetAll();
        Preferences.UseInMemory();
        Constants.isGameOver = false;
    }

    public void Dispose()
    {
        // the frame loop logs and swallows a throwing component; a player test must not have one
        int thrown = FrameLoop.ExceptionCount;
        var said = string.Join("\n", Log.Recent);
        FrameLoop.ResetAll();
        Constants.isGameOver = false;
        ObjectPooler.singletonObjectPooler = null;
        SceneManger.sceneMangerSingleTone = null;
        Assert.True(thrown == 0, "a component threw during the test:\n" + said);
    }

    protected static void Frames(int n, float dt = Dt64)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(dt);
    }
}
