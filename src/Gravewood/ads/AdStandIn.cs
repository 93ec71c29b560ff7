namespace Gravewood;

/// <summary>What a video reports when it closes.</summary>
public enum AdResult
{
    finished,
    skipped,
    failed,
}

/// <summary>
/// The advertising service of this build, which has none: a stand-in that has a video for a placement
/// unless told otherwise, and reports the result it was fed (finished by default). The headless runner
/// feeds it from its script ("ad finished|skipped|failed"); tests set it directly.
/// </summary>
public static class AdStandIn
{
    /// <summary>Whether the stand-in has videos at all.</summary>
    public static bool videosReady = true;

    /// <summary>The result every video reports from now on; null: finished.</summary>
    public static AdResult? nextResult;

    static readonly HashSet<string> unready = new(StringComparer.Ordinal);

    /// <summary>Whether a video of <paramref name="placement"/> can be shown now.</summary>
    public static bool IsReady(string placement) => videosReady && !unready.Contains(placement);

    /// <summary>Takes one placement's videos away (or gives them back), the others unchanged.</summary>
    public static void SetReady(string placement, bool ready)
    {
        if (ready) unready.Remove(placement);
        else unready.Add(placement);
    }

    /// <summary>Shows a video of <paramref name="placement"/> and says how it ended.</summary>
    public static AdResult Show(string placement)
    {
        var result = nextResult ?? AdResult.finished;
        Log.Info($"video \"{placement}\" shown: {result}");
        return result;
    }

    /// <summary>Every placement ready, every video finished: the state a run starts in.</summary>
    public static void Reset()
    {
        videosReady = true;
        nextResult = null;
        unready.Clear();
    }
}
