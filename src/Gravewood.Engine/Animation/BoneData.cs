namespace Gravewood.Engine.Animation;

/// <summary>A bone's setup pose: local position, rotation (degrees, counter-clockwise) and scale.</summary>
public sealed class BoneData
{
    public readonly int index;
    public readonly string name;
    public readonly BoneData? parent;
    public float x, y, rotation, scaleX = 1f, scaleY = 1f, length;

    public BoneData(int index, string name, BoneData? parent)
    {
        this.index = index;
        this.name = name;
        this.parent = parent;
    }

    public override string ToString() => name;
}
