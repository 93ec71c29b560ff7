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
/// unless told otherwise, and reports the results it was fed, one a video (finished when none waits). The
/// headless runner feeds it from its script ("ad finished|skipped|failed", "ad ready|unready"); tests directly.
/// </summary>
public static class AdStandIn
{
    /// <summary>Whether the stand-in has videos at all.</summary>
    public static bool videosReady = true;

    // the results the next videos report, in order; a video shown with none waiting is watched to its end
    static readonly Queue<AdResult> results = new();

    /// <summary>The next video shown (of any placement) reports <paramref name="result"/>; each call feeds one video.</summary>
    public static void Feed(AdResult result) => results.Enqueue(result);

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
        var result = results.Count > 0 ? results.Dequeue() : AdResult.finished;
        Log.Info($"video \"{placement}\" shown: {result}");
        return result;
    }

    /// <summary>Every placement ready, every video finished: the state a run starts in.</summary>
    public static void Reset()
    {
        videosReady = true;
        results.Clear();
        unready.Clear();
    }
}
