namespace Gravewood;

/// <summary>Which panel of the menu the back key closes.</summary>
public enum MenuStates
{
    mainMenu = 0,
    shopMenu = 1,
    charaterMenu = 2,
    settingsMenu = 3,
}
