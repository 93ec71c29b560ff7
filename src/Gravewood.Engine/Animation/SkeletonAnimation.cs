using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.Animation;

/// <summary>
/// A skeleton on a scene object, animated by its own <see cref="AnimationState"/> and drawn as a
/// renderer: every visible attachment is an atlas sprite on its bone, in draw order, in the slot's
/// colour times the skeleton's tint. It advances with the frame's animation step (scaled time, so it
/// stands still while paused); bones set in LateUpdate after that are what gets drawn.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    /// <summary>The skeleton file, content/skeletons/&lt;name&gt;.json.</summary>
    public string skeletonDataName = "";
    public string initialSkinName = "";
    string animationName = "";
    public bool loop = true;
    public float timeScale = 1f;
    /// <summary>The atlas the attachments' regions come from; empty: the one the skeleton file names.</summary>
    public string atlasName = "";

    SkeletonData? _skeletonData;
    [NotCopied] Skeleton? _skeleton;
    [NotCopied] AnimationState? _state;
    [NotCopied] internal int systemIndex = -1;
    [NotCopied] bool failed;
    [NotCopied] Sprite?[]? sprites;   // by attachment id, resolved on first draw
    [NotCopied] bool[]? resolved;
    [NotCopied] SpriteAtlas? atlas;
    [NotCopied] bool atlasMissing;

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
            sprites = null;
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

    protected internal override void OnEnable()
    {
        base.OnEnable();
        AnimationSystem.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        AnimationSystem.Remove(this);
    }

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

    // ---- drawing ----

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var sk = _skeleton;
            if (sk == null) return new Bounds(new Vector3(m.M41, m.M42, m.M43), Vector3.Zero);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            var order = sk.drawOrder;
            for (int i = 0; i < order.Length; i++)
            {
                if (!Corners(order[i], m, out var tl, out var tr, out var br, out var bl, out _)) continue;
                Grow(tl, ref x0, ref y0, ref x1, ref y1); Grow(tr, ref x0, ref y0, ref x1, ref y1);
                Grow(br, ref x0, ref y0, ref x1, ref y1); Grow(bl, ref x0, ref y0, ref x1, ref y1);
            }
            if (x0 > x1) return new Bounds(new Vector3(m.M41, m.M42, m.M43), Vector3.Zero);
            return new Bounds(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, m.M43), new Vector3(x1 - x0, y1 - y0, 0f));
        }
    }

    internal override void Emit(DrawListBuilder into, Camera cam)
    {
        var sk = _skeleton;
        if (sk == null || sk.color.a <= 0f) return;
        var m = transform.localToWorldMatrix;
        var order = sk.drawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            var slot = order[i];
            var c = slot.DrawColor;
            if (c.a <= 0f || !Corners(slot, m, out var tl, out var tr, out var br, out var bl, out var sprite)) continue;
            sprite!.GetUV(out float u0, out float v0, out float u1, out float v1);
            into.BeginTriangles(sprite.textureId);
            into.Quad(cam.WorldToDraw(tl), cam.WorldToDraw(tr), cam.WorldToDraw(br), cam.WorldToDraw(bl), u0, v0, u1, v1, c);
        }
    }

    /// <summary>The world corners of a slot's picture (top-left, top-right, bottom-right, bottom-left as drawn unflipped).</summary>
    bool Corners(Slot slot, in Matrix4x4 m, out Vector2 tl, out Vector2 tr, out Vector2 br, out Vector2 bl, out Sprite? sprite)
    {
        tl = tr = br = bl = default;
        var att = slot.Attachment;
        sprite = att == null ? null : SpriteOf(att);
        if (sprite == null) return false;
        float w = att!.width > 0f ? att.width : sprite.size.X;
        float h = att.height > 0f ? att.height : sprite.size.Y;
        float x0 = -sprite.pivot.X * w, y0 = -sprite.pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        var a = slot.AttachmentToSkeleton();
        tl = Through(a, m, x0, y1);
        tr = Through(a, m, x1, y1);
        br = Through(a, m, x1, y0);
        bl = Through(a, m, x0, y0);
        return true;
    }

    static Vector2 Through(in Matrix3x2 a, in Matrix4x4 m, float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), a);
        return Flat(m, p.X, p.Y);
    }

    static void Grow(Vector2 p, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (p.X < x0) x0 = p.X;
        if (p.X > x1) x1 = p.X;
        if (p.Y < y0) y0 = p.Y;
        if (p.Y > y1) y1 = p.Y;
    }

    Sprite? SpriteOf(RegionAttachment att)
    {
        var data = _skeleton!.data;
        if (sprites == null || sprites.Length != data.attachmentCount)
        {
            sprites = new Sprite?[data.attachmentCount];
            resolved = new bool[data.attachmentCount];
        }
        if (att.id < 0 || att.id >= sprites.Length) return null;
        if (resolved![att.id]) return sprites[att.id];
        resolved[att.id] = true;
        var a = Atlas();
        if (a == null) return null;
        if (a.TryGetSprite(att.region, out var sprite)) sprites[att.id] = sprite;
        // a missing picture is said once; the rest of the skeleton still draws
        else Log.Warn($"{this}: atlas '{a.name}' has no region '{att.region}' (attachment '{att.name}' of skeleton '{data.name}')");
        return sprites[att.id];
    }

    SpriteAtlas? Atlas()
    {
        if (atlas != null || atlasMissing) return atlas;
        string n = atlasName.Length > 0 ? atlasName : _skeleton!.data.atlasName;
        try { atlas = Atlases.Get(n); }
        catch (Exception e) when (e is System.IO.IOException or ArgumentException or FormatException or InvalidOperationException)
        {
            atlasMissing = true;
            Log.Warn($"{this}: cannot draw skeleton '{_skeleton!.data.name}': {e.Message}");
        }
        return atlas;
    }
}
