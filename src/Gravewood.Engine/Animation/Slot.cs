using System.Numerics;

namespace Gravewood.Engine.Animation;

/// <summary>A slot of a live skeleton: which attachment it shows now and in what colour.</summary>
public sealed class Slot
{
    public readonly SlotData data;
    public readonly Bone bone;
    readonly Skeleton skeleton;
    public Color color;
    string? attachmentName;
    RegionAttachment? attachment;
    internal bool keyedByAnimation; // an attachment key set it in this pose
    internal bool colorKeyed;       // a colour key set it in this pose

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        this.data = data;
        this.bone = bone;
        this.skeleton = skeleton;
        color = data.color;
    }

    public string name => data.name;
    public RegionAttachment? Attachment => attachment;
    public string? AttachmentName => attachmentName;

    /// <summary>Shows the attachment of that name from the current skin (or the default skin); null hides the slot.</summary>
    public void SetAttachment(string? attachmentNameOrNull)
    {
        attachmentName = attachmentNameOrNull;
        attachment = attachmentNameOrNull == null ? null : skeleton.GetAttachment(data.index, attachmentNameOrNull);
    }

    internal void SetAttachmentFromAnimation(string? n)
    {
        keyedByAnimation = true;
        if (!ReferenceEquals(n, attachmentName)) SetAttachment(n);
    }

    internal void Rebind() => SetAttachment(attachmentName);

    /// <summary>
    /// The attachment's frame in skeleton space (row vectors, as System.Numerics): the region's pivot is
    /// at its origin and one unit along x is one world unit of the picture's width.
    /// </summary>
    public Matrix3x2 AttachmentToSkeleton()
    {
        skeleton.EnsureWorld();
        var t = attachment;
        if (t == null) return new Matrix3x2(bone.a, bone.c, bone.b, bone.d, bone.wx, bone.wy);
        float a = bone.a * t.a + bone.b * t.c, b = bone.a * t.b + bone.b * t.d;
        float c = bone.c * t.a + bone.d * t.c, d = bone.c * t.b + bone.d * t.d;
        float x = bone.a * t.x + bone.b * t.y + bone.wx, y = bone.c * t.x + bone.d * t.y + bone.wy;
        return new Matrix3x2(a, c, b, d, x, y);
    }

    /// <summary>The colour the attachment is drawn in: the slot's colour times the skeleton's tint.</summary>
    public Color DrawColor => color * skeleton.color;

    public void SetToSetupPose()
    {
        color = data.color;
        SetAttachment(data.attachmentName);
    }

    public override string ToString() => data.name;
}
