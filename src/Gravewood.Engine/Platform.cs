using System;
using System.Globalization;

namespace Gravewood.Engine;

/// <summary>What the device offers besides drawing and sound: clock, language, frame-rate settings, the browser.</summary>
public static class Platform
{
    /// <summary>The wall clock; tests and the headless runner replace it to make days pass.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>The system language as an English name ("English", "German", ...).</summary>
    public static Func<string> SystemLanguage = () => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>The English name of a culture's language: "es" and "es-ES" are both "Spanish"; the invariant culture is English.</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        // a specific culture's parent is its language; a neutral culture is the language itself, and its parent the invariant one
        var c = culture;
        while (!c.IsNeutralCulture && !c.Equals(CultureInfo.InvariantCulture)) c = c.Parent;
        // a script culture (zh-Hans) stands under its language (zh)
        while (!c.Parent.Equals(CultureInfo.InvariantCulture)) c = c.Parent;
        return c.Equals(CultureInfo.InvariantCulture) || c.EnglishName.Length == 0 ? "English" : c.EnglishName;
    }

    /// <summary>Opens a web address; the host decides how (the desktop asks the system's opener).</summary>
    public static Action<string> OpenURL = url => Log.Info($"open {url}");

    /// <summary>Frames per second the host aims for.</summary>
    public static int targetFrameRate = 64;

    /// <summary>0: vertical sync off (what the game asks for a phone; the desktop window follows <see cref="presentVsync"/>).</summary>
    public static int vSyncCount;

    /// <summary>The desktop window's vertical sync (the settings' FRAMES row); the host follows changes at its next present.</summary>
    public static bool presentVsync;

    /// <summary>Presents a second at most while <see cref="presentVsync"/> is off (0: no cap).</summary>
    public static int maxPresentRate;

    /// <summary>A desktop with a keyboard: the menu offers a quit button and Escape asks to quit; false on a phone.</summary>
    public static bool hasKeyboard = true;

    /// <summary>Asks the host to quit.</summary>
    public static Action Quit = () => { };

    /// <summary>False while the window (or app) is in the background; the game pauses on losing it.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised with the new value whenever the focus changes.</summary>
    public static event Action<bool>? ApplicationFocus;

    /// <summary>The host reports focus changes here; repeats of the same value are ignored.</summary>
    public static void SetApplicationFocus(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        ApplicationFocus?.Invoke(focused);
    }

    internal static void Reset()
    {
        isFocused = true;
        hasKeyboard = true;
        presentVsync = false;
        maxPresentRate = 0;
        ApplicationFocus = null;
    }
}
