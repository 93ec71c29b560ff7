using System.Runtime.CompilerServices;

namespace Gravewood.Tests;

static class TestStartUp
{
    // fixtures build the game's objects without a host, so the game hands the engine its names first, as a host does
    [ModuleInitializer]
    internal static void Install() => GameSetup.Install();
}
