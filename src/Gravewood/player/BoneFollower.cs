using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// Keeps a child of the player's object on a bone of his skeleton: the muzzles ride on the aimed arms,
/// the melee hit box on the weapon hand. The player moves them after his aim is laid over the pose.
/// </summary>
public class BoneFollower : Component
{
    public string boneName = "";
    public bool followRotation = true;

    [NotCopied] Bone? bone;
    [NotCopied] Skeleton? boundTo;

    /// <summary>Moves this object onto the bone, in the skeleton's own space (the follower is a direct child of it).</summary>
    public void Follow(Skeleton skeleton)
    {
        if (boundTo != skeleton)
        {
            boundTo = skeleton;
            bone = skeleton.FindBone(boneName);
            if (bone == null) Log.Warn($"BoneFollower on '{name}': the skeleton has no bone \"{boneName}\"");
        }
        if (bone == null) return;
        var t = transform;
        t.localPosition = new Vector3(bone.worldX, bone.worldY, t.localPosition.Z);
        if (followRotation) t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.worldRotation * Mathf.Deg2Rad);
    }
}
