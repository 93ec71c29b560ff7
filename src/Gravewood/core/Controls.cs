using System.Text;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The one table from keys and pad buttons to the player's actions: two keys and two pad buttons an
/// action. Each frame it drives the named touch controls (stick, Jump, Fire, WeapeonSelect), so keys,
/// pad and fingers meet in one place; the other actions are read here. Rebinding swaps a clash, refuses
/// the keys the window keeps for itself, and is stored with the preferences, one key an action.
/// </summary>
public static class Controls
{
    public const int Slots = 2;
    /// <summary>An empty pad slot.</summary>
    public const PadButton NoPad = PadButton.Count;
    public const string StorePrefix = "controls.";
    /// <summary>Gamepad stick travel ignored around the centre, and the trigger travel that fires.</summary>
    public const float PadDeadZone = 0.2f, TriggerThreshold = 0.5f;
    static readonly int Count = Enum.GetValues<PlayerAction>().Length;

    static readonly KeyCode[,] keys = new KeyCode[Count, Slots];
    static readonly PadButton[,] pads = new PadButton[Count, Slots];
    static readonly KeyCode[,] defaultKeys = new KeyCode[Count, Slots];
    static readonly PadButton[,] defaultPads = new PadButton[Count, Slots];

    public enum BindResult { Bound, Swapped, Refused }

    /// <summary>Counts changes to the table, so prompts know when to rewrite themselves.</summary>
    public static int version { get; private set; }

    static Controls()
    {
        Default(PlayerAction.MoveLeft, KeyCode.Left, KeyCode.A, PadButton.DPadLeft);
        Default(PlayerAction.MoveRight, KeyCode.Right, KeyCode.D, PadButton.DPadRight);
        Default(PlayerAction.AimUp, KeyCode.Up, KeyCode.W, PadButton.DPadUp);
        Default(PlayerAction.AimDown, KeyCode.Down, KeyCode.S, PadButton.DPadDown);
        Default(PlayerAction.Jump, KeyCode.Space, KeyCode.Z, PadButton.A);
        Default(PlayerAction.Fire, KeyCode.X, KeyCode.J, PadButton.X);
        Default(PlayerAction.ChangeGun, KeyCode.Q, KeyCode.Tab, PadButton.Y);
        Default(PlayerAction.Walk, KeyCode.LeftShift, KeyCode.RightShift);
        Default(PlayerAction.Crouch, KeyCode.LeftControl, KeyCode.RightControl);
        Default(PlayerAction.Roll, KeyCode.R, KeyCode.None, PadButton.RightShoulder);
        Default(PlayerAction.Reload, KeyCode.F, KeyCode.None, PadButton.LeftShoulder);
        Default(PlayerAction.BareHands, KeyCode.D1);
        Default(PlayerAction.Melee, KeyCode.D2);
        Default(PlayerAction.Pistol, KeyCode.D3);
        Default(PlayerAction.BigGun, KeyCode.D4);
        Default(PlayerAction.MachineGun, KeyCode.D5);
        Default(PlayerAction.Pause, KeyCode.Escape, KeyCode.None, PadButton.Start, PadButton.B);
        ResetToDefaults(store: false);
    }

    /// <summary>Hands the table to the engine's input step and reads the stored bindings (start-up, and each run of the runner).</summary>
    public static void Install()
    {
        InputSystem.ApplyBindings = Apply;
        Load();
    }

    static void Default(PlayerAction a, KeyCode k0, KeyCode k1 = KeyCode.None, PadButton p0 = NoPad, PadButton p1 = NoPad)
    {
        int i = (int)a;
        defaultKeys[i, 0] = k0; defaultKeys[i, 1] = k1;
        defaultPads[i, 0] = p0; defaultPads[i, 1] = p1;
    }

    public static KeyCode Key(PlayerAction a, int slot) => keys[(int)a, slot];
    /// <summary>The key an action has before any rebinding (what a replay from a fresh store reads).</summary>
    public static KeyCode DefaultKey(PlayerAction a, int slot) => defaultKeys[(int)a, slot];
    public static PadButton Pad(PlayerAction a, int slot) => pads[(int)a, slot];

    /// <summary>The action a key or pad button is bound to, if any.</summary>
    public static PlayerAction? HolderOf(KeyCode k)
    {
        for (int i = 0; i < Count; i++)
            for (int s = 0; s < Slots; s++)
                if (keys[i, s] == k) return (PlayerAction)i;
        return null;
    }

    public static PlayerAction? HolderOf(PadButton b)
    {
        for (int i = 0; i < Count; i++)
            for (int s = 0; s < Slots; s++)
                if (pads[i, s] == b) return (PlayerAction)i;
        return null;
    }

    public static bool Held(PlayerAction a)
    {
        int i = (int)a;
        for (int s = 0; s < Slots; s++)
        {
            if (keys[i, s] != KeyCode.None && Input.GetKey(keys[i, s])) return true;
            if (pads[i, s] != NoPad && Input.GetPadButton(pads[i, s])) return true;
        }
        return false;
    }

    /// <summary>Held on the devices, even where a menu took the key (a recording keeps the press that chose a button).</summary>
    public static bool HeldOnDevice(PlayerAction a)
    {
        int i = (int)a;
        for (int s = 0; s < Slots; s++)
        {
            if (keys[i, s] != KeyCode.None && Input.GetKeyRaw(keys[i, s])) return true;
            if (pads[i, s] != NoPad && Input.GetPadButtonRaw(pads[i, s])) return true;
        }
        return false;
    }

    public static bool WentDown(PlayerAction a)
    {
        int i = (int)a;
        for (int s = 0; s < Slots; s++)
        {
            if (keys[i, s] != KeyCode.None && Input.GetKeyDown(keys[i, s])) return true;
            if (pads[i, s] != NoPad && Input.GetPadButtonDown(pads[i, s])) return true;
        }
        return false;
    }

    /// <summary>The input step's part: keys and pad push the movement stick and hold the three buttons.</summary>
    public static void Apply()
    {
        // each direction counts once however many keys hold it: A+Left is -1, Left+Right is 0
        var v = new Vector2((Held(PlayerAction.MoveRight) ? 1f : 0f) - (Held(PlayerAction.MoveLeft) ? 1f : 0f),
                            (Held(PlayerAction.AimUp) ? 1f : 0f) - (Held(PlayerAction.AimDown) ? 1f : 0f));
        var pad = Input.padLeftStick;
        if (pad.LengthSquared() > PadDeadZone * PadDeadZone)
        {
            if (MathF.Abs(pad.X) > MathF.Abs(v.X)) v.X = pad.X;
            if (MathF.Abs(pad.Y) > MathF.Abs(v.Y)) v.Y = pad.Y;
        }
        TouchControls.GetJoystick(Constants.JOYSTICK).SetDeviceValue(v);
        TouchControls.GetButton(Constants.JUMP_BUTTON).SetDeviceHeld(Held(PlayerAction.Jump));
        TouchControls.GetButton(Constants.FIRE_BUTTON).SetDeviceHeld(Held(PlayerAction.Fire) || Input.padRightTrigger >= TriggerThreshold);
        TouchControls.GetButton(Constants.WEAPON_SELECT_BUTTON).SetDeviceHeld(Held(PlayerAction.ChangeGun));
    }

    /// <summary>Keys the window keeps (physics view, fullscreen), and Escape, the back key, which only pause may take.</summary>
    public static bool Reserved(PlayerAction a, KeyCode k)
        => k is KeyCode.F3 or KeyCode.F11 or KeyCode.None or KeyCode.Count || (k == KeyCode.Escape && a != PlayerAction.Pause);

    /// <summary>Puts <paramref name="key"/> in a slot; an action that had it takes this slot's old key in its place.</summary>
    public static BindResult BindKey(PlayerAction a, int slot, KeyCode key)
    {
        if (Reserved(a, key)) return BindResult.Refused;
        int i = (int)a;
        var old = keys[i, slot];
        if (old == key) return BindResult.Bound;
        // the action giving the key up takes the old one, unless it may not have it (Escape leaving pause)
        for (int j = 0; j < Count; j++)
            for (int s = 0; s < Slots; s++)
                if (keys[j, s] == key && old != KeyCode.None && Reserved((PlayerAction)j, old)) return BindResult.Refused;
        var result = BindResult.Bound;
        for (int j = 0; j < Count; j++)
            for (int s = 0; s < Slots; s++)
            {
                if (keys[j, s] != key) continue;
                keys[j, s] = old;
                result = BindResult.Swapped;
                Store((PlayerAction)j);
            }
        keys[i, slot] = key;
        Store(a);
        return result;
    }

    /// <summary>The pad's B is the back key: only pause may take it.</summary>
    public static bool Reserved(PlayerAction a, PadButton b) => b == NoPad || (b == PadButton.B && a != PlayerAction.Pause);

    public static BindResult BindPad(PlayerAction a, int slot, PadButton button)
    {
        if (Reserved(a, button)) return BindResult.Refused;
        int i = (int)a;
        var old = pads[i, slot];
        if (old == button) return BindResult.Bound;
        for (int j = 0; j < Count; j++)
            for (int s = 0; s < Slots; s++)
                if (pads[j, s] == button && old != NoPad && Reserved((PlayerAction)j, old)) return BindResult.Refused;
        var result = BindResult.Bound;
        for (int j = 0; j < Count; j++)
            for (int s = 0; s < Slots; s++)
            {
                if (pads[j, s] != button) continue;
                pads[j, s] = old;
                result = BindResult.Swapped;
                Store((PlayerAction)j);
            }
        pads[i, slot] = button;
        Store(a);
        return result;
    }

    /// <summary>Empties a slot.</summary>
    public static void Clear(PlayerAction a, int slot, bool pad)
    {
        if (pad) pads[(int)a, slot] = NoPad;
        else keys[(int)a, slot] = KeyCode.None;
        Store(a);
    }

    public static void ResetToDefaults() => ResetToDefaults(store: true);

    static void ResetToDefaults(bool store)
    {
        Array.Copy(defaultKeys, keys, keys.Length);
        Array.Copy(defaultPads, pads, pads.Length);
        version++;
        if (!store) return;
        // an empty stored line means the default, as every other stored key
        for (int i = 0; i < Count; i++) Preferences.SetString(StoreKey((PlayerAction)i), "");
    }

    public static string StoreKey(PlayerAction a) => StorePrefix + a;

    /// <summary>Reads the stored table; a line that cannot be read leaves that action at its defaults, said in the log.</summary>
    public static void Load()
    {
        ResetToDefaults(store: false);
        for (int i = 0; i < Count; i++)
        {
            var a = (PlayerAction)i;
            string line = Preferences.GetString(StoreKey(a));
            if (line.Length == 0) continue;
            if (!Parse(line, out var k, out var p))
            {
                Log.Warn($"preferences: the stored controls for {a} ('{line}') cannot be read; the defaults stay");
                continue;
            }
            for (int s = 0; s < Slots; s++) { keys[i, s] = k[s]; pads[i, s] = p[s]; }
        }
    }

    static void Store(PlayerAction a)
    {
        version++;
        Preferences.SetString(StoreKey(a), Format(a));
    }

    /// <summary>"Space Z | A -": the keys, then the pad buttons, "-" for an empty slot.</summary>
    public static string Format(PlayerAction a)
    {
        int i = (int)a;
        var sb = new StringBuilder();
        for (int s = 0; s < Slots; s++) sb.Append(keys[i, s] == KeyCode.None ? "-" : keys[i, s].ToString()).Append(' ');
        sb.Append('|');
        for (int s = 0; s < Slots; s++) sb.Append(' ').Append(pads[i, s] == NoPad ? "-" : pads[i, s].ToString());
        return sb.ToString();
    }

    static bool Parse(string line, out KeyCode[] k, out PadButton[] p)
    {
        k = new KeyCode[Slots];
        p = new PadButton[Slots];
        var halves = line.Split('|');
        if (halves.Length != 2) return false;
        var ks = halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var ps = halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (ks.Length != Slots || ps.Length != Slots) return false;
        for (int s = 0; s < Slots; s++)
        {
            if (ks[s] == "-") k[s] = KeyCode.None;
            else if (!Enum.TryParse(ks[s], false, out k[s]) || !Enum.IsDefined(k[s]) || k[s] is KeyCode.None or KeyCode.Count || int.TryParse(ks[s], out _)) return false;
            if (ps[s] == "-") p[s] = NoPad;
            else if (!Enum.TryParse(ps[s], false, out p[s]) || !Enum.IsDefined(p[s]) || p[s] == NoPad || int.TryParse(ps[s], out _)) return false;
        }
        return true;
    }

    // ---- names the player reads ----

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        >= KeyCode.D0 and <= KeyCode.D9 => ((int)(k - KeyCode.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Escape => "Esc",
        KeyCode.Back => "Backspace",
        _ => k.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        NoPad => "-",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        _ => b.ToString(),
    };

    public static string ActionName(PlayerAction a) => a switch
    {
        PlayerAction.MoveLeft => "Move left",
        PlayerAction.MoveRight => "Move right",
        PlayerAction.AimUp => "Aim up",
        PlayerAction.AimDown => "Aim down",
        PlayerAction.ChangeGun => "Change gun",
        PlayerAction.BareHands => "Bare hands",
        PlayerAction.BigGun => "Big gun",
        PlayerAction.MachineGun => "Machine gun",
        _ => a.ToString(),
    };

    /// <summary>How to do <paramref name="a"/> on the device in use: "Press Space", "Press A", or "Tap" with the on-screen button's name.</summary>
    public static string Prompt(PlayerAction a, string onScreen) => Prompt(a, onScreen, Input.lastDevice);

    static string Prompt(PlayerAction a, string onScreen, InputDevice device)
    {
        switch (device)
        {
            case InputDevice.Keyboard:
                if (First(a, pad: false) is { } k) return "Press " + k;
                break;
            case InputDevice.Gamepad:
                if (First(a, pad: true) is { } p) return "Press " + p;
                break;
        }
        return (device == InputDevice.Mouse ? "Click " : "Tap ") + onScreen;
    }

    /// <summary>
    /// Fills a hint's template for the device in use: {Jump} and {Fire} become "Press Space", "Press A" or
    /// "Tap Jump" ({jump} the same in lower case), {JumpName} the key or button alone, {Tap} the verb, {Move} how to run,
    /// {Skip} the key that skips, if any.
    /// </summary>
    public static string Fill(string template) => Fill(template, Input.lastDevice);

    /// <summary>The same for <paramref name="device"/>, whichever is in use.</summary>
    public static string Fill(string template, InputDevice device)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template);
        Token(sb, "Jump", Prompt(PlayerAction.Jump, "Jump", device));
        Token(sb, "Fire", Prompt(PlayerAction.Fire, "Fire", device));
        Token(sb, "Move", device switch
        {
            InputDevice.Keyboard => $"Press {First(PlayerAction.MoveLeft, false) ?? "-"} or {First(PlayerAction.MoveRight, false) ?? "-"}",
            InputDevice.Gamepad => "Push the left stick",
            _ => "Drag the stick left and right",
        });
        sb.Replace("{JumpName}", device switch
        {
            InputDevice.Keyboard => First(PlayerAction.Jump, false) ?? "Jump",
            InputDevice.Gamepad => First(PlayerAction.Jump, true) ?? "Jump",
            _ => "Jump",
        });
        sb.Replace("{Tap}", device switch { InputDevice.Keyboard or InputDevice.Gamepad => "Press", InputDevice.Mouse => "Click", _ => "Tap" });
        sb.Replace("{Skip}", device switch { InputDevice.Keyboard => " (Enter)", InputDevice.Gamepad => " (" + PadName(PadButton.Back) + ")", _ => "" });
        return sb.ToString();
    }

    static void Token(StringBuilder sb, string name, string phrase)
    {
        sb.Replace("{" + name + "}", phrase);
        sb.Replace("{" + name.ToLowerInvariant() + "}", phrase.Length > 0 ? char.ToLowerInvariant(phrase[0]) + phrase[1..] : phrase);
    }

    static string? First(PlayerAction a, bool pad)
    {
        int i = (int)a;
        for (int s = 0; s < Slots; s++)
        {
            if (!pad && keys[i, s] != KeyCode.None) return KeyName(keys[i, s]);
            if (pad && pads[i, s] != NoPad) return PadName(pads[i, s]);
        }
        return null;
    }
}
