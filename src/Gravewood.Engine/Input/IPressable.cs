namespace Gravewood.Engine;

/// <summary>Something on screen that can be pressed like a tap (a UI button or switch); the headless runner presses these by object name.</summary>
public interface IPressable
{
    /// <summary>Whether a tap would do anything now (an interactable, enabled button).</summary>
    bool CanPress { get; }

    void Press();
}
