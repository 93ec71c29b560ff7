using System;
using System.Numerics;

namespace Gravewood.Engine.Animation;

/// <summary>
/// A skeleton on a scene object, animated by its own <see cref="AnimationState"/>. It advances with the
/// frame's animation step (scaled time, so it stands still while paused); bones set in LateUpdate after
/// that are what gets drawn.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    /// <summary>The skeleton file, content/skeletons/&lt;name&gt;.json.</summary>
    public string skeletonDataName = "";
    public string initialSkinName = "";
    string animationName = "";
    public bool loop = true;
    public float timeScale = 1f;
    public string sortingLayerName = "Default";
    public int sortingOrder;

    SkeletonData? _skeletonData;
    [NotCopied] Skeleton? _skeleton;
    [NotCopied] AnimationState? _state;
    [NotCopied] internal int systemIndex = -1;
    [NotCopied] bool failed;

    /// <summary>The loaded skeleton file; set it directly for skeletons built in code.</summary>
    public SkeletonData? skeletonData
    {
        get => _skeletonData ??= skeletonDataName.Length > 0 ? SkeletonData.Find(skeletonDataName) : null;
        set
        {
            _skeletonData = value;
            skeletonDataName = value?.name ?? "";
            _skeleton = null;
            _state = null;
            failed = false;
        }
    }

    public Skeleton skeleton => Initialize()._skeleton!;
    public AnimationState AnimationState => Initialize()._state!;
    public AnimationState state => AnimationState;

    /// <summary>The animation on track 0; setting it starts that animation there with <see cref="loop"/>.</summary>
    public string AnimationName
    {
        get => _state?.GetCurrent(0)?.Animation.name ?? animationName;
        set
        {
            animationName = value ?? "";
            if (_state == null) return;
            if (animationName.Length == 0) _state.ClearTrack(0);
            else if (_state.GetCurrent(0)?.Animation.name != animationName) _state.SetAnimation(0, animationName, loop);
        }
    }

    public bool valid => _skeleton != null;

    /// <summary>Builds the skeleton and its state if not done yet (Awake does it; reading skeleton before Awake does too).</summary>
    public SkeletonAnimation Initialize()
    {
        if (_skeleton != null) return this;
        try
        {
            var data = skeletonData ?? throw new InvalidOperationException($"{this}: no skeleton data (set skeletonDataName or skeletonData)");
            var sk = new Skeleton(data);
            if (initialSkinName.Length > 0 && initialSkinName != "default") sk.SetSkin(initialSkinName);
            var st = new AnimationState(data);
            if (animationName.Length > 0) st.SetAnimation(0, animationName, loop);
            st.Apply(sk);
            _skeleton = sk;
            _state = st;
            failed = false;
            return this;
        }
        catch
        {
            // said once where it failed; the frame step does not try again every frame
            failed = true;
            throw;
        }
    }

    bool hasData => _skeletonData != null || skeletonDataName.Length > 0;

    // components added in code get their data after Awake; they build on first use instead
    protected internal override void Awake()
    {
        if (hasData) Initialize();
    }

    protected internal override void OnEnable() => AnimationSystem.Add(this);
    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    internal void Advance(float dt)
    {
        if (_state == null)
        {
            if (!hasData || failed) return;
            Initialize();
        }
        _state!.Update(dt * timeScale);
        _state.Apply(_skeleton!);
    }

    /// <summary>A bone's position in the scene (skeleton space through this object's transform).</summary>
    public Vector3 BoneWorldPosition(Bone bone) => transform.TransformPoint(new Vector3(bone.worldX, bone.worldY, 0f));
}
