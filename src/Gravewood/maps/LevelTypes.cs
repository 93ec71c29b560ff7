namespace Gravewood;

/// <summary>
/// The object types a level map may use, each with the factory that makes its scene object and what it
/// adds to the level's coin and enemy counts. The loader knows "Start" and "Decor" itself; every other
/// type comes from the templates of the game, registered here or by the part that owns them.
/// </summary>
public static class LevelTypes
{
    public const string Start = "Start";
    public const string Decor = "Decor";

    sealed class Entry
    {
        public LevelObjectFactory make = null!;
        public int enemies;
        public LevelCoinCount? coins;
    }

    static readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    static readonly HashSet<string> known = new(StringComparer.Ordinal) { Start, Decor };

    /// <summary>Every type a map may name, for the map reader's check.</summary>
    public static IReadOnlySet<string> Known => known;

    /// <summary>Adds or replaces a type. <paramref name="enemies"/> is what one object adds to the level's
    /// enemy count; <paramref name="coins"/> counts the coins it holds.</summary>
    public static void Register(string type, LevelObjectFactory make, int enemies = 0, LevelCoinCount? coins = null)
    {
        if (string.IsNullOrEmpty(type)) throw new ArgumentException("a level type needs a name");
        if (type == Start || type == Decor) throw new ArgumentException($"'{type}' is the loader's own type");
        byName[type] = new Entry { make = make, enemies = enemies, coins = coins };
        known.Add(type);
    }

    /// <summary>Forgets a type (tests that register their own).</summary>
    public static void Unregister(string type)
    {
        if (byName.Remove(type)) known.Remove(type);
    }

    internal static bool TryGet(string type, out LevelObjectFactory make, out int enemies, out LevelCoinCount? coins)
    {
        if (byName.TryGetValue(type, out var e))
        {
            make = e.make;
            enemies = e.enemies;
            coins = e.coins;
            return true;
        }
        make = null!;
        enemies = 0;
        coins = null;
        return false;
    }

    static LevelTypes() => LevelTemplates.RegisterAll();
}
