namespace Gravewood.Engine;

/// <summary>What the player last used: the on-screen controls show for a pointer, hints name the device.</summary>
public enum InputDevice { Touch, Mouse, Keyboard, Gamepad }
