namespace Gravewood;

/// <summary>
/// The game's physics layers, one collision category bit each; <see cref="GameSetup"/> hands their
/// names to the engine. Game code reads these in place of the engine's built-in few.
/// </summary>
public static class Layers
{
    public const int Default = Engine.Layers.Default;
    public const int TransparentFX = Engine.Layers.TransparentFX;
    public const int IgnoreRaycast = Engine.Layers.IgnoreRaycast;
    public const int Ground = 3;
    public const int Water = Engine.Layers.Water;
    public const int UI = Engine.Layers.UI;
    public const int Wall = 6;
    public const int Player = 7;
    public const int Enemy = 8;
    public const int PlayerBullet = 9;
    public const int EnemyBullet = 10;
    public const int Pickup = 11;
    public const int Trigger = 12;
    public const int Hazard = 13;
    public const int Platform = 14;
    public const int EnemyHead = 15;
    public const int EnemyBody = 16;
    public const int EnemyWeapon = 17;
    public const int Shield = 18;
    public const int Ledge = 19;
    public const int Breakable = 20;
    public const int Effects = 21;

    /// <summary>The names by layer, as maps and masks spell them.</summary>
    public static readonly string[] Names =
    {
        "Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI", "Wall", "Player",
        "Enemy", "PlayerBullet", "EnemyBullet", "Pickup", "Trigger", "Hazard", "Platform", "EnemyHead",
        "EnemyBody", "EnemyWeapon", "Shield", "Ledge", "Breakable", "Effects",
    };
}
