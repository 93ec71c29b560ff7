/*
 * Holds the table of pieces that Program walks in order, handing each one to Composer.Write. A
 * Piece is plain data: its mode lists semitones above the root, and its progressions pick chords
 * by index into that scale, so degree 5 of Major on root 60 lands on 60 + 9 = 69. The name also
 * becomes the file name, so it has to be unique and fit for a path.
 */
namespace Gravewood.Compose;

public enum Mood { menu, forest, castle }

/// <summary>One piece: its key, mode, harmony and how the band plays it.</summary>
public sealed record Piece(string name, Mood mood, int seed, int tempo, int root, int[] mode, int[][] progressions,
    int groove, int leadProgram = 80, bool arp = true);

/// <summary>
/// Static fields are set up in the order they are written, so the scales must stay above All;
/// placed below it, they would still be null when the pieces take them as their mode.
/// </summary>
public static class Songbook
{
    // scales as semitones above the root
    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    /// <summary>
    /// Major with its seventh lowered from 11 to 10.
    /// </summary>
    static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };
    static readonly int[] Lydian = { 0, 2, 4, 6, 7, 9, 11 };
    static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    /// <summary>
    /// Minor with its seventh raised from 10 to 11, one semitone under the next root.
    /// </summary>
    static readonly int[] Harmonic = { 0, 2, 3, 5, 7, 8, 11 };
    /// <summary>
    /// Minor with its second lowered from 2 to 1, so the second chord of castle_3 sits one semitone
    /// above the root.
    /// </summary>
    static readonly int[] Phrygian = { 0, 1, 3, 5, 7, 8, 10 };

    // progressions as scale degrees (0 = tonic), one chord a bar; each piece has a verse and a bridge
    public static readonly Piece[] All =
    {
        new("menu_1", Mood.menu, 11, 100, 60, Major, new[] { new[] { 0, 5, 3, 4 }, new[] { 3, 4, 2, 5 } }, 0, 81),
        new("menu_2", Mood.menu, 12, 92, 57, Dorian, new[] { new[] { 0, 3, 0, 6 }, new[] { 2, 3, 4, 4 } }, 0, 80),

        new("forest_1", Mood.forest, 101, 124, 62, Major, new[] { new[] { 0, 4, 5, 3 }, new[] { 3, 4, 0, 4 } }, 1),
        new("forest_2", Mood.forest, 102, 132, 67, Mixolydian, new[] { new[] { 0, 6, 3, 0 }, new[] { 3, 6, 4, 4 } }, 2, 81),
        new("forest_3", Mood.forest, 103, 116, 64, Dorian, new[] { new[] { 0, 3, 0, 3 }, new[] { 5, 6, 0, 4 } }, 1),
        new("forest_4", Mood.forest, 104, 140, 65, Major, new[] { new[] { 0, 3, 4, 3 }, new[] { 5, 3, 1, 4 } }, 2),
        new("forest_5", Mood.forest, 105, 120, 60, Lydian, new[] { new[] { 0, 1, 0, 1 }, new[] { 5, 4, 3, 4 } }, 1, 81),
        new("forest_6", Mood.forest, 106, 128, 69, Major, new[] { new[] { 5, 3, 0, 4 }, new[] { 1, 4, 0, 0 } }, 2),
        new("forest_7", Mood.forest, 107, 112, 62, Mixolydian, new[] { new[] { 0, 0, 6, 3 }, new[] { 4, 3, 6, 0 } }, 1, 81),
        new("forest_8", Mood.forest, 108, 136, 64, Major, new[] { new[] { 0, 2, 3, 4 }, new[] { 5, 2, 3, 4 } }, 2),
        new("forest_9", Mood.forest, 109, 126, 67, Dorian, new[] { new[] { 0, 6, 5, 6 }, new[] { 3, 4, 5, 4 } }, 1),

        new("castle_1", Mood.castle, 201, 96, 57, Minor, new[] { new[] { 0, 5, 2, 6 }, new[] { 3, 0, 4, 4 } }, 3, 81),
        new("castle_2", Mood.castle, 202, 104, 52, Harmonic, new[] { new[] { 0, 3, 4, 0 }, new[] { 5, 3, 4, 4 } }, 4),
        new("castle_3", Mood.castle, 203, 88, 55, Phrygian, new[] { new[] { 0, 1, 0, 6 }, new[] { 5, 1, 6, 0 } }, 3, 81),
        new("castle_4", Mood.castle, 204, 112, 50, Minor, new[] { new[] { 0, 6, 5, 4 }, new[] { 0, 6, 5, 6 } }, 4),
        new("castle_5", Mood.castle, 205, 100, 53, Harmonic, new[] { new[] { 0, 5, 3, 4 }, new[] { 0, 2, 5, 4 } }, 3, 81),
    };
}
