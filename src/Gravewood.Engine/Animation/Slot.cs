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

    public void SetToSetupPose()
    {
        color = data.color;
        SetAttachment(data.attachmentName);
    }

    public override string ToString() => data.name;
}
