/*
 * Hands two fixed name lists to the engine's sound and music libraries, a step GameSetup.Install
 * runs before it registers the scenes.
 */
using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>Every sound effect and piece of music the game asks for by name (content/sounds, content/music).</summary>
public static class GameAudio
{
    /// <summary>
    /// Readonly fixes the reference only: the elements stay writable, and Install passes this very
    /// array.
    /// </summary>
    public static readonly string[] Sounds =
    {
        "jump", "pistol", "machine_gun", "big_gun", "coin", "hurt",
        "player_death_1", "player_death_2", "player_death_3",
        "zombie_death_1", "zombie_death_2", "zombie_death_3",
        "zombie_cry_1", "zombie_cry_2", "zombie_cry_3",
        "explosion", "blast", "star", "reward", "footstep_left", "footstep_right",
        "respawn_light", "acid", "reload", "button_click", "splash", "saw", "lava", "no_coins",
    };

    /// <summary>
    /// Numbers start at 1 within each prefix, so they are not array indexes: "forest_1" sits at
    /// index 2, "castle_1" at 11.
    /// </summary>
    public static readonly string[] Music =
    {
        "menu_1", "menu_2",
        "forest_1", "forest_2", "forest_3", "forest_4", "forest_5", "forest_6", "forest_7", "forest_8", "forest_9",
        "castle_1", "castle_2", "castle_3", "castle_4", "castle_5",
    };

    public static void Install()
    {
        SoundLibrary.Use(Sounds);
        MusicLibrary.Use(Music);
    }
}
