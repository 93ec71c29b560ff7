using System.Globalization;

namespace Gravewood;

/// <summary>
/// The counts and damage numbers the game shows, made once at start-up: showing one in play (a coin
/// taken, a hit) allocates nothing. Numbers beyond the table are formatted as they come.
/// </summary>
public static class NumberText
{
    const int Count = 1000;
    static readonly string[] plain, minus;

    // an explicit type constructor, so Prepare runs it at start-up rather than the first lookup in play
    static NumberText()
    {
        plain = Make("");
        minus = Make("-");
    }

    static string[] Make(string sign)
    {
        var t = new string[Count];
        for (int i = 0; i < Count; i++) t[i] = sign + i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>Makes the tables (at start-up, not at the first coin).</summary>
    public static void Prepare() { }

    /// <summary>"123", as InvariantCulture formats it.</summary>
    public static string Of(int n) => n >= 0 && n < Count ? plain[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"-25": a damage number.</summary>
    public static string Minus(int n) => n >= 0 && n < Count ? minus[n] : "-" + n.ToString(CultureInfo.InvariantCulture);
}
