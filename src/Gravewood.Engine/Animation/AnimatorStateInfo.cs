namespace Gravewood.Engine.Animation;

/// <summary>Where an animator is: which state, and how far through its clip (1 = one clip length).</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int shortNameHash;
    public readonly int fullPathHash;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState? state, float seconds)
    {
        shortNameHash = state?.nameHash ?? 0;
        fullPathHash = state?.fullPathHash ?? 0;
        length = state?.motion?.length ?? 0f;
        speed = state?.speed ?? 0f;
        loop = state?.motion?.isLooping ?? false;
        normalizedTime = length > 0f ? seconds / length : state == null ? 0f : 1f;
    }

    /// <summary>The state's name hash (as <see cref="NameHash.Of"/> gives it).</summary>
    public int nameHash => shortNameHash;

    public bool IsName(string name)
    {
        int h = NameHash.Of(name);
        return h == shortNameHash || h == fullPathHash;
    }
}
