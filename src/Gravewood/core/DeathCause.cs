namespace Gravewood;

/// <summary>What ended the player's life, for the game-over panel to name.</summary>
public enum DeathCause
{
    Zombie,
    Boss,
    Spikes,
    Lava,
    Acid,
    Saw,
    Mace,
    Fall,
}
