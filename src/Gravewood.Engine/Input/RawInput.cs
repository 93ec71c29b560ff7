using System.Numerics;

namespace Gravewood.Engine;

/// <summary>
/// The devices as they are right now. The host (or the headless runner) writes it before each frame;
/// the frame's first step turns it into edges ("went down", "went up") and drives the touch controls.
/// </summary>
public sealed class RawInput
{
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public readonly bool[] pad = new bool[(int)PadButton.Count];
    public Vector2 padLeftStick;
    public float padRightTrigger;
    public bool padConnected;

    /// <summary>The pointer (mouse as touch, or a finger) in UI reference space: 1280x720, origin top-left, y down.</summary>
    public Vector2 pointer;
    public bool pointerDown;
    /// <summary>False when the pointer is outside the letterboxed view.</summary>
    public bool pointerInside = true;
    public float scrollDelta;

    /// <summary>Fingers on a touch screen, in the same space as <see cref="pointer"/>; empty with a mouse.</summary>
    public const int MaxTouches = 10;
    public readonly RawTouch[] touches = new RawTouch[MaxTouches];
    public int touchCount;

    public void Clear()
    {
        System.Array.Clear(keys);
        System.Array.Clear(pad);
        padLeftStick = default;
        padRightTrigger = 0f;
        pointerDown = false;
        scrollDelta = 0f;
        touchCount = 0;
    }
}

/// <summary>One finger: the host's id for it, where it is, and whether it still touches.</summary>
public struct RawTouch
{
    public int id;
    public Vector2 position;
    public bool down;
}
