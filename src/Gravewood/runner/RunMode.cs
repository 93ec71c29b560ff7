namespace Gravewood;

/// <summary>Who reads an option: the window, the headless runner (--headless), or both.</summary>
[Flags]
public enum RunMode
{
    Window = 1,
    Headless = 2,
    Both = Window | Headless,
}
