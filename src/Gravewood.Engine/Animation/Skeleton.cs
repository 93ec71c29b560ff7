using System;

namespace Gravewood.Engine.Animation;

/// <summary>
/// A live skeleton made from <see cref="SkeletonData"/>: its bones' current pose, its slots, its skin,
/// a tint for the whole skeleton and a flip.
/// </summary>
public sealed class Skeleton
{
    public readonly SkeletonData data;
    public readonly Bone[] bones;
    public readonly Slot[] slots;
    /// <summary>Slots in the order they are drawn (back to front).</summary>
    public readonly Slot[] drawOrder;

    /// <summary>Tint of the whole skeleton, multiplied into every slot's colour.</summary>
    public Color color = Color.white;
    Skin? skin;
    float _scaleX = 1f, _scaleY = 1f, _x, _y;
    internal bool worldDirty = true;

    public Skeleton(SkeletonData data)
    {
        this.data = data;
        bones = new Bone[data.bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.bones[i];
            bones[i] = new Bone(bd, this, bd.parent == null ? null : bones[bd.parent.index]);
        }
        slots = new Slot[data.slots.Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.slots[i], bones[data.slots[i].bone.index], this);
        drawOrder = (Slot[])slots.Clone();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public void SetColor(Color tint) => color = tint;

    public Bone? RootBone => bones.Length > 0 ? bones[0] : null;
    public Skin? Skin => skin;

    public float x { get => _x; set { _x = value; worldDirty = true; } }
    public float y { get => _y; set { _y = value; worldDirty = true; } }
    public float ScaleX { get => _scaleX; set { _scaleX = value; worldDirty = true; } }
    public float ScaleY { get => _scaleY; set { _scaleY = value; worldDirty = true; } }
    /// <summary>Mirrors the skeleton about its origin (ScaleX negative).</summary>
    public bool flipX
    {
        get => _scaleX < 0f;
        set { if (value != flipX) ScaleX = -_scaleX; }
    }

    public Bone? FindBone(string boneName)
    {
        var bd = data.FindBone(boneName);
        return bd == null ? null : bones[bd.index];
    }

    public Slot? FindSlot(string slotName)
    {
        var sd = data.FindSlot(slotName);
        return sd == null ? null : slots[sd.index];
    }

    /// <summary>
    /// Puts on the skin of that name. Every slot keeps the attachment name it shows, now taken from the
    /// new skin (or the default skin underneath); the pose, colours and tracks are untouched.
    /// </summary>
    public void SetSkin(string skinName)
    {
        var next = data.FindSkin(skinName)
            ?? throw new ArgumentException($"skeleton '{data.name}' has no skin named '{skinName}'", nameof(skinName));
        SetSkin(next);
    }

    public void SetSkin(Skin? newSkin)
    {
        skin = newSkin;
        foreach (var s in slots) s.Rebind();
    }

    /// <summary>The attachment for a slot from the current skin, else from the default skin.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string attachmentName)
        => skin?.GetAttachment(slotIndex, attachmentName) ?? data.defaultSkin.GetAttachment(slotIndex, attachmentName);

    /// <summary>Shows <paramref name="attachmentName"/> (null: nothing) in the slot of that name.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"skeleton '{data.name}' has no slot named '{slotName}'", nameof(slotName));
        if (attachmentName != null && GetAttachment(slot.data.index, attachmentName) == null)
            throw new ArgumentException($"skeleton '{data.name}' has no attachment '{attachmentName}' for slot '{slotName}' in skin '{skin?.name ?? "default"}'");
        slot.SetAttachment(attachmentName);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in slots) s.SetToSetupPose();
    }

    /// <summary>Computes every bone's world frame from the local poses (done on demand when something reads it).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in bones) b.UpdateWorld();
        worldDirty = false;
    }

    internal void EnsureWorld()
    {
        if (worldDirty) UpdateWorldTransform();
    }

    public override string ToString() => $"Skeleton {data.name}";
}
