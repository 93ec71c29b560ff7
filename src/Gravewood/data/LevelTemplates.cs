namespace Gravewood;

/// <summary>The game's level object types, each mapped to the template that makes it.</summary>
static class LevelTemplates
{
    internal static void RegisterAll()
    {
        HazardTemplates.Register();
    }
}
