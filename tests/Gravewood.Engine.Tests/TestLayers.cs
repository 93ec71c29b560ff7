namespace Gravewood.Engine.Tests;

/// <summary>A few named layers beside the built-in ones, as a game would name them at start-up.</summary>
static class TestLayers
{
    public const int Ground = 3, Wall = 6, Player = 7, Enemy = 8, PlayerBullet = 9, Pickup = 11;

    static readonly string[] Names = { "", "", "", "Ground", "", "", "Wall", "Player", "Enemy", "PlayerBullet", "", "Pickup" };

    public static void Install() => Layers.Name(Names);
}
