namespace Gravewood.Engine.Physics;

/// <summary>Surface settings shared by colliders: friction mixes as the geometric mean, bounciness as the larger.</summary>
public sealed class PhysicsMaterial2D
{
    public string name;
    public float friction = 0.4f;
    public float bounciness;

    public PhysicsMaterial2D(string name = "Material") => this.name = name;

    internal static readonly PhysicsMaterial2D Default = new("Default");
}
