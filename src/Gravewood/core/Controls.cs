namespace Gravewood;

/// <summary>
/// The game's controls and every key and gamepad button bound to them, in one table;
/// <see cref="GameSetup"/> hands it to the engine. The on-screen controls hold the same names.
/// </summary>
public static class Controls
{
    // "WeapeonSelect" is the name scripts, scenes and the on-screen button share
    public const string Stick = Constants.JOYSTICK, Jump = Constants.JUMP_BUTTON, Fire = Constants.FIRE_BUTTON,
        WeaponSelect = Constants.WEAPON_SELECT_BUTTON;

    public static readonly Binding[] Bindings =
    {
        new(Stick, BindingAction.StickLeft, KeyCode.Left), new(Stick, BindingAction.StickLeft, KeyCode.A),
        new(Stick, BindingAction.StickRight, KeyCode.Right), new(Stick, BindingAction.StickRight, KeyCode.D),
        new(Stick, BindingAction.StickUp, KeyCode.Up), new(Stick, BindingAction.StickUp, KeyCode.W),
        new(Stick, BindingAction.StickDown, KeyCode.Down), new(Stick, BindingAction.StickDown, KeyCode.S),
        new(Stick, BindingAction.StickLeft, PadButton.DPadLeft), new(Stick, BindingAction.StickRight, PadButton.DPadRight),
        new(Stick, BindingAction.StickUp, PadButton.DPadUp), new(Stick, BindingAction.StickDown, PadButton.DPadDown),
        new(Jump, BindingAction.Hold, KeyCode.Space), new(Jump, BindingAction.Hold, KeyCode.Z), new(Jump, BindingAction.Hold, PadButton.A),
        new(Fire, BindingAction.Hold, KeyCode.X), new(Fire, BindingAction.Hold, KeyCode.J), new(Fire, BindingAction.Hold, PadButton.X),
        new(WeaponSelect, BindingAction.Hold, KeyCode.Q), new(WeaponSelect, BindingAction.Hold, KeyCode.Tab), new(WeaponSelect, BindingAction.Hold, PadButton.Y),
    };

    /// <summary>The left stick moves <see cref="Stick"/>; the right trigger holds <see cref="Fire"/>.</summary>
    public static void Install() => InputBindings.Use(Bindings, Stick, Fire);
}
