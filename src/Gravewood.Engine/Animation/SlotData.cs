namespace Gravewood.Engine.Animation;

/// <summary>A slot's setup: the bone it hangs on, its default attachment and colour. List order is draw order.</summary>
public sealed class SlotData
{
    public readonly int index;
    public readonly string name;
    public readonly BoneData bone;
    public string? attachmentName;
    public Color color = Color.white;

    public SlotData(int index, string name, BoneData bone)
    {
        this.index = index;
        this.name = name;
        this.bone = bone;
    }

    public override string ToString() => name;
}
