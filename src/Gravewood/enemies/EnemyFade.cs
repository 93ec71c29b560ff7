namespace Gravewood;

/// <summary>
/// The fade every enemy body goes through after death: four tints, one every 0.2 s, laid on all its
/// sprites and skeletons; the enemy's own DecreaseColor counts the steps and removes it after the last.
/// </summary>
static class EnemyFade
{
    public const int Steps = 4;
    public const float StepSeconds = 0.2f;

    public static Color TintFor(int step, Color color75, Color color50, Color color25, Color color00)
        => step switch { 1 => color75, 2 => color50, 3 => color25, _ => color00 };

    public static void Apply(List<SpriteRenderer> sprites, List<SkeletonAnimation> skeletons, Color tint)
    {
        foreach (var r in sprites)
            if (r != null && !r.IsDestroyed) r.color = tint;
        foreach (var s in skeletons)
            if (s != null && !s.IsDestroyed && s.valid) s.skeleton.color = tint;
    }
}
