namespace Gravewood;

public enum ScriptedAdResult
{
    finished,
    skipped,
    failed,
}

/// <summary>What a runner script says the advertisements will report ("ad finished|skipped|failed").</summary>
public static class ScriptedAds
{
    /// <summary>The result the next advertisement reports; null while no script has said (the stand-in decides).</summary>
    public static ScriptedAdResult? NextResult;
}
