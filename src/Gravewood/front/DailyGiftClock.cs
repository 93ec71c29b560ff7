using System.Globalization;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// When the daily gift is due. "lastSeenPref" holds a local clock moment as the 64-bit binary date-time
/// in decimal (the flag bit for local time set, UTC ticks below), written when a gift opens.
/// The rule looks at the hours part of the time since then, not the total hours: 13 to 23 of them.
/// </summary>
public static class DailyGiftClock
{
    public const int GiftAfterHours = 13;
    const long AmbiguousFlag = 1L << 62;
    const long TicksMask = AmbiguousFlag - 1;

    /// <summary>The stored text of a local clock moment.</summary>
    public static string Encode(DateTime moment) => AsLocal(moment).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored moment back as local clock time; false for text that is not one.</summary>
    public static bool TryDecode(string text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary)) return false;
        // only the local-time form is ever written: the top bit set, the next one clear, ticks in range
        if (binary >= 0 || (binary & AmbiguousFlag) != 0 || (binary & TicksMask) > DateTime.MaxValue.Ticks) return false;
        try
        {
            local = DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            return false;
        }
        if (local.Kind != DateTimeKind.Local) local = AsLocal(local);
        return true;
    }

    /// <summary>Whole hours of the elapsed time with whole days removed: 0 to 23, negative when the clock went back.</summary>
    public static int HoursPart(DateTime currentTime, DateTime oldTime) => (currentTime - oldTime).Hours;

    public static bool IsDue(DateTime currentTime, DateTime oldTime) => HoursPart(currentTime, oldTime) >= GiftAfterHours;

    /// <summary>
    /// The menu's gift check without its panels: takes the clock, starts the stored moment on the first
    /// check ever, and when a gift is due stores now as the new moment (so leaving the app with the gift
    /// panel open loses that gift) and answers true.
    /// </summary>
    public static bool Check(out DateTime currentTime, out DateTime oldTime)
    {
        currentTime = AsLocal(Platform.Now());
        string stored = Preferences.GetString(Constants.LAST_SEEN_PREF);
        if (stored.Length == 0)
        {
            Preferences.SetString(Constants.LAST_SEEN_PREF, Encode(currentTime));
            oldTime = currentTime;
        }
        else if (!TryDecode(stored, out oldTime))
        {
            Log.Warn($"preferences key \"{Constants.LAST_SEEN_PREF}\" holds \"{stored}\", not a stored moment; the gift clock starts again now");
            Preferences.SetString(Constants.LAST_SEEN_PREF, Encode(currentTime));
            oldTime = currentTime;
        }

        if (!IsDue(currentTime, oldTime)) return false;
        Preferences.SetString(Constants.LAST_SEEN_PREF, Encode(currentTime));
        return true;
    }

    static DateTime AsLocal(DateTime t) => t.Kind switch
    {
        DateTimeKind.Local => t,
        DateTimeKind.Utc => t.ToLocalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Local),
    };
}
