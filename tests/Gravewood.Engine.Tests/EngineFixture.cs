using System;
using Gravewood.Engine;

namespace Gravewood.Engine.Tests;

/// <summary>Each test starts from a fresh engine: no scenes, clock at 0, seeded random source.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 1f / 64f;

    static EngineTest() => TestLayers.Install();

    protected EngineTest() => FrameLoop.ResetAll();

    public void Dispose() => FrameLoop.ResetAll();

    protected static void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) FrameLoop.Frame(dt);
    }
}
