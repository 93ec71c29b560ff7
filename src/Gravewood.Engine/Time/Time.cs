namespace Gravewood.Engine;

/// <summary>The frame clock. Game time is scaled by <see cref="timeScale"/>; 0 pauses it.</summary>
public static class Time
{
    /// <summary>The physics step, in seconds.</summary>
    public const float FixedStep = 0.02f;

    static float _timeScale = 1f;

    /// <summary>Scaled seconds since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float fixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since start (the fixed time inside FixedUpdate).</summary>
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float fixedTime { get; private set; }
    public static float realtimeSinceStartup => unscaledTime;
    public static int frameCount { get; private set; }
    public static bool inFixedTimeStep { get; private set; }

    /// <summary>The longest frame the game catches up with; a longer stall slows the game instead of spiralling.</summary>
    public static float maximumDeltaTime = 0.25f;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    static float frameDelta, frameTime;

    internal static void BeginFrame(float unscaled)
    {
        if (unscaled > maximumDeltaTime) unscaled = maximumDeltaTime;
        if (unscaled < 0f) unscaled = 0f;
        unscaledDeltaTime = unscaled;
        unscaledTime += unscaled;
        frameDelta = unscaled * _timeScale;
        frameTime = time + frameDelta;
        deltaTime = frameDelta;
        time = frameTime;
    }

    internal static void BeginFixed()
    {
        inFixedTimeStep = true;
        fixedTime += FixedStep;
        deltaTime = FixedStep;
        time = fixedTime;
    }

    internal static void EndFixed()
    {
        inFixedTimeStep = false;
        deltaTime = frameDelta;
        time = frameTime;
    }

    internal static void EndFrame() => frameCount++;

    internal static void Reset()
    {
        _timeScale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = frameDelta = frameTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
