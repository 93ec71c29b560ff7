/*
 * Drives one current state of an animator graph. Binding copies the graph's default parameter
 * values into arrays and selects the default state; the parameter calls, Play and Advance first
 * rebind if the graph has changed. Each Advance moves the state's time, takes at most one
 * transition, then updates the sprite frame, the curves and the skeleton track speed. Enter is the
 * common path for a state change, whether it comes from binding, enabling, Play or a transition.
 * It resets the time and looks up the skeleton, sprites or curve target that the new clip needs.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Gravewood.Engine.Animation;

/// <summary>
/// Runs an animator graph on a scene object: holds the parameter values, picks transitions each frame
/// and plays the current state's clip on the object's skeleton (on this object or below it), as
/// sprite frames on the object's sprite renderer, or as key frames that move an object. Parameters are set and read by name or by <see cref="NameHash.Of"/> of the name.
/// </summary>
public sealed class Animator : Behaviour
{
    RuntimeAnimatorController? _controller;
    public float speed = 1f;
    /// <summary>Skeleton the skeleton clips play on; found on this object or its children when not set.</summary>
    public SkeletonAnimation? skeletonAnimation;

    /// <summary>
    /// The three arrays have equal length and are indexed by the parameter's position in the
    /// controller. The parameter's type decides which array holds its value; triggers share bools
    /// with the Bool parameters.
    /// </summary>
    [NotCopied] float[] floats = Array.Empty<float>();
    [NotCopied] int[] ints = Array.Empty<int>();
    [NotCopied] bool[] bools = Array.Empty<bool>();
    /// <summary>
    /// The graph that the arrays and the current state belong to. When it differs from _controller,
    /// EnsureBound binds again.
    /// </summary>
    [NotCopied] RuntimeAnimatorController? boundTo;
    [NotCopied] AnimatorState? current;
    /// <summary>
    /// Seconds of play in the current state, already scaled by both speeds. It is not wrapped at
    /// the end of a looping clip, so exit times can count whole cycles.
    /// </summary>
    [NotCopied] float stateTime;
    /// <summary>
    /// Set when Bind picks the default state while the animator is switched off: the state is
    /// current but has not been entered yet.
    /// </summary>
    [NotCopied] bool startPending;
    [NotCopied] int frameIndex = -1;
    [NotCopied] Transform? curveTarget;
    [NotCopied] Sprite?[]? frameSprites; // the current frame clip's sprites, looked up once a state
    [NotCopied] HashSet<int>? warned;
    /// <summary>
    /// Slot in AnimationSystem's animator list, or -1 when not registered.
    /// </summary>
    [NotCopied] internal int systemIndex = -1;

    /// <summary>Raised when a sprite-frame clip shows another frame (the sprite's name).</summary>
    [field: NotCopied] public event Action<Animator, string>? spriteFrameChanged;

    /// <summary>The graph. Replacing it starts the new graph's default state with its default parameter values.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Assigning the same graph again does not restart it. The second test lets the
            // assignment through when that graph is not bound yet.
            if (ReferenceEquals(_controller, value) && boundTo == value) return;
            _controller = value;
            Bind();
        }
    }

    public bool hasBoundPlayables => boundTo != null;
    public int parameterCount => _controller?.parameters.Count ?? 0;
    public AnimatorControllerParameter[] parameters => _controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>The sprite the current frame clip shows, or null when the state plays no frames.</summary>
    public string? currentSpriteName => current?.motion?.frames is { } f && frameIndex >= 0 ? f[frameIndex] : null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        EnsureBound();
        return new AnimatorStateInfo(current, stateTime);
    }

    /// <summary>The clips of the current state (one, or none).</summary>
    public AnimationClip[] GetCurrentAnimatorClipInfo(int layerIndex = 0)
        => current?.motion is { } m ? new[] { m } : Array.Empty<AnimationClip>();

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetBool(NameHash.Of(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(NameHash.Of(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    public void SetFloat(string name, float value) => SetFloat(NameHash.Of(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(NameHash.Of(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    public void SetInteger(string name, int value) => SetInteger(NameHash.Of(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(NameHash.Of(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    public void SetTrigger(string name) => SetTriggerValue(NameHash.Of(name), true, name);
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    public void ResetTrigger(string name) => SetTriggerValue(NameHash.Of(name), false, name);
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    void SetBool(int id, bool v, string? name)
    {
        int i = Index(id, AnimatorControllerParameterType.Bool, name);
        if (i >= 0) bools[i] = v;
    }

    bool GetBool(int id, string? name)
    {
        int i = Index(id, AnimatorControllerParameterType.Bool, name);
        return i >= 0 && bools[i];
    }

    void SetFloat(int id, float v, string? name)
    {
        int i = Index(id, AnimatorControllerParameterType.Float, name);
        if (i >= 0) floats[i] = v;
    }

    float GetFloat(int id, string? name)
    {
        int i = Index(id, AnimatorControllerParameterType.Float, name);
        return i >= 0 ? floats[i] : 0f;
    }

    void SetInteger(int id, int v, string? name)
    {
        int i = Index(id, AnimatorControllerParameterType.Int, name);
        if (i >= 0) ints[i] = v;
    }

    int GetInteger(int id, string? name)
    {
        int i = Index(id, AnimatorControllerParameterType.Int, name);
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>
    /// A trigger is a bool that stays set until ResetTrigger, a rebind or a transition that uses it
    /// clears it (see Take).
    /// </summary>
    void SetTriggerValue(int id, bool v, string? name)
    {
        int i = Index(id, AnimatorControllerParameterType.Trigger, name);
        if (i >= 0) bools[i] = v;
    }

    /// <summary>
    /// Turns a name hash into an array position after checking that the parameter has the asked
    /// type. On -1 the setters do nothing and the getters return false or 0. The name is passed
    /// only to make the warning readable.
    /// </summary>
    int Index(int id, AnimatorControllerParameterType type, string? name)
    {
        EnsureBound();
        if (_controller == null) return -1;
        int i = _controller.ParameterIndex(id);
        if (i < 0)
        {
            Warn(id, $"{this}: animator '{_controller.name}' has no parameter '{name ?? id.ToString(CultureInfo.InvariantCulture)}'");
            return -1;
        }
        var actual = _controller.parameters[i].type;
        if (actual != type)
        {
            // Mixing in the asked type gives each wrong type its own warning key, so a misuse as
            // Float does not silence a later one as Bool.
            Warn(id ^ (int)type, $"{this}: parameter '{_controller.parameters[i].name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    void Warn(int key, string message)
    {
        // a wrong name set every frame would flood the log: say it once
        warned ??= new HashSet<int>();
        if (warned.Add(key)) Log.Warn(message);
    }

    // ---- playing ----

    /// <summary>Jumps straight to a state (no transition), at a normalized time into its clip.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(NameHash.Of(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        // Must come before the state is entered, or a later bind would replace it with the default
        // state.
        EnsureBound();
        if (_controller == null) return;
        var s = _controller.FindState(hash);
        if (s == null)
        {
            Warn(hash, $"{this}: animator '{_controller.name}' has no state '{name ?? hash.ToString(CultureInfo.InvariantCulture)}'");
            return;
        }
        // A normalized time of 0.5 in a 2 second clip starts at 1 second.
        Enter(s, 0f, normalizedTime);
    }

    /// <summary>Back to the default state with the graph's default parameter values.</summary>
    public void Rebind() => Bind();

    /// <summary>
    /// Parameters keep their values here; only the state starts over. If no graph is bound yet, the
    /// first Advance binds and enters the default state.
    /// </summary>
    protected internal override void OnEnable()
    {
        AnimationSystem.Add(this);
        // like a freshly shown object, a re-enabled animator starts over from its default state
        if (boundTo != null && boundTo.DefaultState != null) Enter(boundTo.DefaultState, 0f, 0f);
    }

    protected internal override void OnDisable() => AnimationSystem.Remove(this);

    void EnsureBound()
    {
        if (boundTo != _controller) Bind();
    }

    /// <summary>
    /// Drops the current state and puts all parameters back to their defaults, so values set before
    /// a graph change are lost.
    /// </summary>
    void Bind()
    {
        boundTo = _controller;
        current = null;
        stateTime = 0f;
        frameIndex = -1;
        var c = _controller;
        int n = c?.parameters.Count ?? 0;
        // a copy binds when it first runs, in play: a graph without parameters needs no arrays, a rebind keeps its own
        if (floats.Length != n)
        {
            floats = new float[n];
            ints = new int[n];
            bools = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            var p = c!.parameters[i];
            floats[i] = p.defaultFloat;
            ints[i] = p.defaultInt;
            // Triggers start unset, whatever their defaultBool says.
            bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
        // Without a default state nothing is current, and Advance does nothing until Play enters a
        // state.
        if (c?.DefaultState == null) return;
        // a switched-off animator shows nothing of its default state until it runs
        if (isActiveAndEnabled) Enter(c.DefaultState, 0f, 0f);
        else
        {
            current = c.DefaultState;
            startPending = true;
        }
    }

    /// <summary>
    /// The order matters: time moves first, transitions are judged on the old and new time, and
    /// only then is the resulting state shown, so a state being left does not show one more frame.
    /// </summary>
    internal void Advance(float dt)
    {
        EnsureBound();
        if (_controller == null || current == null) return;
        if (startPending) Enter(current, 0f, 0f);
        float before = stateTime;
        // With dt 0.1, speed 2 and a state speed of 0.5, the state moves on by 0.1 seconds.
        stateTime += dt * speed * current.speed;
        var next = Pick(before);
        // The new state starts at time 0; time run past the exit point is not carried over.
        if (next != null) Enter(next.destinationState, next.duration, 0f);
        ShowFrame();
        MoveCurves();
        // Repeated each frame so that a change to speed also reaches an animation already playing.
        SyncSkeletonSpeed();
    }

    void MoveCurves()
    {
        var curves = current?.motion?.transformCurves;
        if (curves == null || curveTarget == null) return;
        curves.Apply(curveTarget, current!.motion!.ClipTime(stateTime));
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and within each list the first that holds
    /// wins. Triggers of the transitions passed over stay set.
    /// </summary>
    AnimatorStateTransition? Pick(float before)
    {
        var any = _controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this an any-state transition whose bool stays true would restart its own
            // target every frame. The flag is not consulted for a state's own transitions below.
            if (!t.canTransitionToSelf && t.destinationState == current) continue;
            if (Holds(t, before)) return Take(t);
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], before)) return Take(own[i]);
        return null;
    }

    /// <summary>
    /// All conditions must hold, and the exit time too if there is one.
    /// </summary>
    bool Holds(AnimatorStateTransition t, float before)
    {
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, before)) return false;
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            // If and IfNot read bools, which also covers triggers. Greater and Less accept an int
            // or a float. The equality modes compare ints and cut the threshold's fraction off, so
            // 2.9 compares as 2.
            var c = conds[i];
            int p = c.parameterIndex;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => bools[p],
                AnimatorConditionMode.IfNot => !bools[p],
                AnimatorConditionMode.Greater => Value(p) > c.threshold,
                AnimatorConditionMode.Less => Value(p) < c.threshold,
                AnimatorConditionMode.Equals => ints[p] == (int)c.threshold,
                _ => ints[p] != (int)c.threshold,
            };
            if (!ok) return false;
        }
        // a transition with neither conditions nor exit time would fire forever; it never does
        return conds.Count > 0 || t.hasExitTime;
    }

    float Value(int p) => _controller!.parameters[p].type == AnimatorControllerParameterType.Int ? ints[p] : floats[p];

    /// <summary>
    /// Compares play time in clip lengths, so 1.5 is halfway through the second pass. The value
    /// before this step is needed to notice a mark that was crossed within it.
    /// </summary>
    bool ExitTimeReached(float exitTime, float before)
    {
        float len = current!.motion?.length ?? 0f;
        // A state without a clip, or with a clip of no length, has no fraction to measure, so any
        // elapsed time counts as reached.
        if (len <= 0f) return stateTime > 0f || exitTime <= 0f;
        float now = stateTime / len, was = before / len;
        if (current.motion!.isLooping && exitTime < 1f)
        {
            // on a looping clip a fraction below 1 comes round once every cycle
            float mark = MathF.Floor(was) + exitTime;
            // With exit time 0.9, a step from 0.85 to 0.95 crosses the mark at 0.9 and fires. A
            // step from 0.95 to 1.1 has passed it already, so the mark moves to 1.9 and the
            // transition waits, even if its conditions have just become true.
            if (mark <= was) mark += 1f;
            return now >= mark;
        }
        // Here the exit time stays reached once passed, so conditions that come true later can
        // fire at once. An exit time of 2 on a looping clip means after two full passes.
        return now >= exitTime;
    }

    /// <summary>
    /// Called only for the transition chosen, since clearing triggers while testing would lose them
    /// for transitions that do not fire.
    /// </summary>
    AnimatorStateTransition Take(AnimatorStateTransition t)
    {
        // the triggers a transition used are spent
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (_controller!.parameters[conds[i].parameterIndex].type == AnimatorControllerParameterType.Trigger)
                bools[conds[i].parameterIndex] = false;
        return t;
    }

    /// <summary>
    /// fade is the skeleton mix time in seconds; sprite frames and curves switch at once.
    /// </summary>
    void Enter(AnimatorState state, float fade, float normalizedTime)
    {
        startPending = false;
        current = state;
        var clip = state.motion;
        stateTime = clip != null ? normalizedTime * clip.length : 0f;
        // No frame counts as shown, so ShowFrame below sets the sprite and raises the event even
        // when the same clip is entered again.
        frameIndex = -1;
        if (clip?.skeletonAnimationName != null)
        {
            var target = FindSkeleton();
            // The changed key keeps this warning apart from the one Play gives under the plain
            // state hash.
            if (target == null) Warn(state.nameHash ^ 0x5ce1, $"{this}: state '{state.name}' plays a skeleton animation but no skeleton is on this object or below it");
            else
            {
                var entry = target.AnimationState.SetAnimation(0, clip.skeletonAnimationName, clip.isLooping);
                // A negative fade leaves the mix duration that the entry came with.
                if (fade >= 0f) entry.MixDuration = fade;
                entry.TrackTime = stateTime;
                entry.TimeScale = speed * state.speed;
            }
        }
        // Cleared before the new clip is looked at, so the last state's target and sprites cannot
        // be used with it. An object moved by the old curves stays where they left it.
        curveTarget = null;
        frameSprites = null;
        if (clip?.frames != null) LookUpFrames(clip);
        if (clip?.transformCurves is { } curves)
        {
            // An empty path means this object itself. The target is looked up once per state
            // entry, not each frame.
            curveTarget = curves.path.Length == 0 ? transform : transform.Find(curves.path);
            if (curveTarget == null) Warn(state.nameHash ^ 0x7a11, $"{this}: state '{state.name}' moves '{curves.path}', which is not below this object");
        }
        ShowFrame();
        MoveCurves();
    }

    /// <summary>
    /// Writes to whatever entry is on track 0, the track Enter plays on, and does nothing while the
    /// state has no skeleton clip.
    /// </summary>
    void SyncSkeletonSpeed()
    {
        if (current?.motion?.skeletonAnimationName == null || skeletonAnimation == null) return;
        var e = skeletonAnimation.AnimationState.GetCurrent(0);
        if (e != null) e.TimeScale = speed * current.speed;
    }

    void ShowFrame()
    {
        var clip = current?.motion;
        if (clip?.frames == null) return;
        int f = clip.FrameAt(stateTime);
        // Several steps usually fall within one frame; the sprite and the event wait for a change
        // of index.
        if (f == frameIndex) return;
        frameIndex = f;
        // A frame whose sprite could not be loaded leaves the previous sprite showing.
        if (frameSprites != null && GetComponent<SpriteRenderer>() is { } sr && frameSprites[f] is { } sprite) sr.sprite = sprite;
        // Raised last, so a handler reading currentSpriteName gets the new name. It is raised
        // without a sprite renderer too.
        spriteFrameChanged?.Invoke(this, clip.frames[f]);
    }

    /// <summary>
    /// Without a sprite renderer at state entry no sprites are loaded, and one added later is used
    /// only from the next state entry. Failures are warned about by sprite name, so a name that
    /// several frames or clips share is reported once.
    /// </summary>
    void LookUpFrames(AnimationClip clip)
    {
        frameSprites = null;
        if (clip.frames == null || GetComponent<SpriteRenderer>() == null) return;
        frameSprites = clip.FrameSprites(out var errors);
        if (errors == null) return;
        for (int i = 0; i < errors.Length; i++)
            if (errors[i] != null) Warn(NameHash.Of(clip.frames[i]), $"{this}: clip '{clip.name}' frame {i}: {errors[i]}");
    }

    /// <summary>
    /// Keeps the skeleton found or assigned earlier until it is destroyed, then searches again,
    /// this object before its children.
    /// </summary>
    SkeletonAnimation? FindSkeleton()
    {
        if (skeletonAnimation != null && !skeletonAnimation.IsDestroyed) return skeletonAnimation;
        skeletonAnimation = GetComponent<SkeletonAnimation>() ?? GetComponentInChildren<SkeletonAnimation>(true);
        return skeletonAnimation;
    }
}
