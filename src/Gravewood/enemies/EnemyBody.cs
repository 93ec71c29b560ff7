namespace Gravewood;

/// <summary>
/// What every enemy does the same way with its body: finding the sprites and skeletons it tints,
/// reading its clip lengths from its animator at set-up, and tinting them all (the fade after death).
/// </summary>
static class EnemyBody
{
    public static void Collect(GameObject body, List<SpriteRenderer> sprites, List<SkeletonAnimation> skeletons)
    {
        sprites.Clear();
        body.GetComponentsInChildren(sprites);
        skeletons.Clear();
        body.GetComponentsInChildren(skeletons);
    }

    /// <summary>The length of a clip of the enemy's graph; 0 with an error naming the enemy when the graph lacks it.</summary>
    public static float ClipLength(Animator? animator, string clipName, string who)
    {
        var graph = animator?.runtimeAnimatorController;
        if (graph != null)
            foreach (var clip in graph.animationClips)
                if (clip.name == clipName) return clip.length;
        // the enemy still fights; its hurt ends and its fade starts at the next timed-call pass
        Log.Error($"{who}: its animator '{graph?.name ?? "(none)"}' has no clip '{clipName}'");
        return 0f;
    }

    public static void Apply(List<SpriteRenderer> sprites, List<SkeletonAnimation> skeletons, Color tint)
    {
        foreach (var r in sprites)
            if (r != null && !r.IsDestroyed) r.color = tint;
        foreach (var s in skeletons)
            if (s != null && !s.IsDestroyed && s.valid) s.skeleton.color = tint;
    }
}
