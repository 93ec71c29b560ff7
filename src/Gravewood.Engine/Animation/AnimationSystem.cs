namespace Gravewood.Engine.Animation;

/// <summary>Frame step 5: skeletons and animator graphs advance (filled in by the animation layer).</summary>
internal static class AnimationSystem
{
    internal static void Advance(float dt) { }
    internal static void Reset() { }
}
