namespace Gravewood.Engine.Physics;

/// <summary>The physics step of the frame loop (filled in by the physics layer).</summary>
internal static class PhysicsWorld
{
    internal static void Step(float dt) { }
    internal static void Reset() { }
}
