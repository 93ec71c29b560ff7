using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// Keeps one of a zombie's trigger zones (hand, head, torso, shield) on a bone of its skeleton, so that
/// the blow lands where the hand is drawn and bullets meet the body where it is. Position only: the
/// zones stay upright in the zombie's frame. Runs after the frame's pose, so the next physics step sees
/// the zone where the picture was drawn; the zone may sit anywhere in the zombie's tree.
/// </summary>
public class ZombieBoneFollower : Behaviour
{
    public SkeletonAnimation? skeletonAnimation;
    public string boneName = "";
    /// <summary>How far along the bone the zone's centre lies (world units): a head is drawn past the neck joint.</summary>
    public float alongBone;
    /// <summary>Where the zone sits from the bone, in the skeleton's (unturned) frame, in world units.</summary>
    public Vector2 offset;

    [NotCopied] Bone? bone;
    [NotCopied] Skeleton? boundTo;
    [NotCopied] bool warned;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var rig = skeletonAnimation;
        if (rig == null || !rig.valid) return;
        var skeleton = rig.skeleton;
        if (boundTo != skeleton)
        {
            boundTo = skeleton;
            bone = skeleton.FindBone(boneName);
            if (bone == null && !warned)
            {
                warned = true;
                Log.Warn($"ZombieBoneFollower on '{name}': skeleton '{skeleton.data.name}' has no bone \"{boneName}\"");
            }
        }
        if (bone == null) return;
        var at = bone.LocalToWorld(alongBone, 0f) + offset;
        var target = rig.transform.TransformPoint(new Vector3(at, 0f));
        var t = transform;
        var now = t.position;
        // an unmoved zone keeps its transform version, so physics does not touch it
        if (now.X != target.X || now.Y != target.Y) t.position = new Vector3(target.X, target.Y, now.Z);
    }
}
