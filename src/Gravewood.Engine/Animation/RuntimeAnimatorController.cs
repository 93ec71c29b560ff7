/*
 * Models an animator graph and loads it by name. The controller owns the lists of parameters,
 * clips, states and any-state transitions, and it hands itself to the states and transitions it
 * creates so that they can resolve names against those lists. Building therefore has an order: a
 * parameter must be declared before a condition names it, and a state must exist before a
 * transition names it as a string. Names are looked up through their hashes. The static part reads
 * a graph from JSON on first request and keeps it, so callers asking for the same name get the
 * same mutable instance. No condition is evaluated and no clip is played here.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Gravewood.Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>
/// AddCondition decides which modes fit a parameter: If and IfNot only for Bool and Trigger,
/// Greater and Less for Float and Int, Equals and NotEqual only for Int.
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorControllerParameter
{
    public readonly string name;
    public readonly int nameHash;
    public readonly AnimatorControllerParameterType type;
    /// <summary>
    /// The three defaults exist whatever the type is. AddParameter returns the parameter, so the
    /// caller can set the matching one afterwards.
    /// </summary>
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        nameHash = NameHash.Of(name);
        this.type = type;
    }

    public override string ToString() => $"{name} ({type})";
}

public readonly struct AnimatorCondition
{
    public readonly AnimatorConditionMode mode;
    public readonly string parameter;
    public readonly float threshold;
    /// <summary>
    /// Position in the controller's parameter list, resolved when the condition is added. It stays
    /// valid because AddParameter only appends; removing or reordering parameters would make
    /// conditions point at the wrong one.
    /// </summary>
    internal readonly int parameterIndex;

    internal AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold, int parameterIndex)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
        this.parameterIndex = parameterIndex;
    }
}

/// <summary>
/// A way out of a state (or out of any state). Fires when every condition holds and, with an exit time,
/// once the state has played that fraction of its clip.
/// </summary>
public sealed class AnimatorStateTransition
{
    /// <summary>
    /// Needed to turn parameter names into indices when conditions are added.
    /// </summary>
    readonly RuntimeAnimatorController controller;
    public readonly AnimatorState destinationState;
    internal readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalized time (1 = one clip length) at which the transition may leave.</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade seconds handed to the skeleton; negative: the skeleton's default.</summary>
    public float duration = -1f;
    /// <summary>For any-state transitions: whether they may restart the state that already plays.</summary>
    public bool canTransitionToSelf;

    internal AnimatorStateTransition(RuntimeAnimatorController controller, AnimatorState destination)
    {
        this.controller = controller;
        destinationState = destination;
    }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Adds a condition on a declared parameter (the threshold is ignored for bools and triggers).</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        // The name is resolved now rather than when the condition is tested, so a misspelt or not
        // yet declared parameter fails while the graph is being built.
        int index = controller.ParameterIndex(NameHash.Of(parameter));
        if (index < 0) throw new ArgumentException($"animator '{controller.name}' has no parameter named '{parameter}'", nameof(parameter));
        var type = controller.parameters[index].type;
        // Bools and triggers accept the same modes, so they are checked as one group. The last
        // branch below is then reached only by Int. For example, Equals passes on an Int parameter
        // but throws on a Float one.
        bool logical = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool fits = logical ? mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot
            : type == AnimatorControllerParameterType.Float ? mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
            : mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot);
        if (!fits) throw new ArgumentException($"condition '{mode}' does not apply to the {type} parameter '{parameter}'", nameof(mode));
        conditions.Add(new AnimatorCondition(mode, parameter, threshold, index));
        return this;
    }

    /// <summary>
    /// With the default mode, When("grounded") tests a bool or trigger. For a Float or Int
    /// parameter the mode must be given, because If is rejected there.
    /// </summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
        => AddCondition(mode, threshold, parameter);

    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        // The flag is set along with the value because exitTime starts at 1, so the number alone
        // cannot show whether an exit time was asked for.
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }

    public override string ToString() => $"-> {destinationState.name}";
}

public sealed class AnimatorState
{
    readonly RuntimeAnimatorController controller;
    public readonly string name;
    public readonly int nameHash;
    public readonly int fullPathHash;
    /// <summary>
    /// Assigning a clip here later does not add it to the controller's clip list; only AddClip and
    /// AddState do that.
    /// </summary>
    public AnimationClip? motion;
    public float speed = 1f;
    internal readonly List<AnimatorStateTransition> transitions = new();

    internal AnimatorState(RuntimeAnimatorController controller, string name, AnimationClip? motion)
    {
        this.controller = controller;
        this.name = name;
        nameHash = NameHash.Of(name);
        // A state called Run gets the hash of "Base Layer.Run" here, so it can be found by either
        // form of its name.
        fullPathHash = NameHash.Of(RuntimeAnimatorController.LayerName + "." + name);
        this.motion = motion;
    }

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    /// <summary>
    /// The transition comes back without conditions or exit time; the caller chains those on.
    /// Transitions are kept in the order they were added.
    /// </summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(controller, destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Throws if the destination has not been added yet, so states that lead to each other must all
    /// be added before they are linked by name.
    /// </summary>
    public AnimatorStateTransition AddTransition(string destination) => AddTransition(controller.FindStateOrThrow(destination));

    public override string ToString() => name;
}

/// <summary>
/// An animator graph: parameters, clips, states with their transitions, any-state transitions and a
/// default state. Built in code or loaded from content/animators/&lt;name&gt;.json; one graph is shared by
/// every animator that uses it (the values of the parameters live in each animator).
/// </summary>
public sealed class RuntimeAnimatorController
{
    internal const string LayerName = "Base Layer";

    public readonly string name;
    internal readonly List<AnimatorControllerParameter> parameters = new();
    /// <summary>
    /// Maps a name hash to an index in parameters; the two must change together.
    /// </summary>
    readonly Dictionary<int, int> parameterByHash = new();
    readonly List<AnimationClip> clips = new();
    readonly List<AnimatorState> states = new();
    /// <summary>
    /// Keyed by the short name hash only; full path hashes are found by scanning the states.
    /// </summary>
    readonly Dictionary<int, AnimatorState> stateByHash = new();
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();
    AnimatorState? defaultState;

    public RuntimeAnimatorController(string name) => this.name = name;

    /// <summary>
    /// These are live views, so later additions show through them, whereas animationClips builds a
    /// new array on each read.
    /// </summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Every clip of the graph with its name and length.</summary>
    public AnimationClip[] animationClips => clips.ToArray();

    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            // Null is accepted and clears the default, after which the next state added becomes
            // the default again.
            if (value != null && !states.Contains(value)) throw new ArgumentException($"state '{value.name}' is not part of animator '{name}'");
            defaultState = value;
        }
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(parameterName)) throw new ArgumentException("a parameter needs a name");
        int hash = NameHash.Of(parameterName);
        // Uniqueness is judged by hash, so a different name that happens to share a hash is
        // refused too.
        if (parameterByHash.ContainsKey(hash)) throw new ArgumentException($"animator '{name}' already has a parameter named '{parameterName}'");
        var p = new AnimatorControllerParameter(parameterName, type);
        // The count is read before the append, so it equals the new parameter's index: 0 for the
        // first, 1 for the second.
        parameterByHash[hash] = parameters.Count;
        parameters.Add(p);
        return p;
    }

    public AnimationClip AddClip(AnimationClip clip)
    {
        // Clip names are compared exactly, including case. Adding the same clip twice also throws,
        // which is why AddState checks the list before calling this.
        foreach (var c in clips)
            if (c.name == clip.name) throw new ArgumentException($"animator '{name}' already has a clip named '{clip.name}'");
        clips.Add(clip);
        return clip;
    }

    public AnimationClip? FindClip(string clipName)
    {
        foreach (var c in clips) if (c.name == clipName) return c;
        return null;
    }

    /// <summary>Adds a state; the first state added is the default until another is chosen.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? motion = null)
    {
        if (string.IsNullOrEmpty(stateName)) throw new ArgumentException("a state needs a name");
        int hash = NameHash.Of(stateName);
        if (stateByHash.ContainsKey(hash)) throw new ArgumentException($"animator '{name}' already has a state named '{stateName}'");
        // Registers the clip before the state is created, so if its name clashes with another clip
        // the exception leaves the states unchanged.
        if (motion != null && !clips.Contains(motion)) AddClip(motion);
        var s = new AnimatorState(this, stateName, motion);
        states.Add(s);
        stateByHash[hash] = s;
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(this, destination);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName) => FindState(NameHash.Of(stateName));

    /// <summary>
    /// Tries the short name hash first and then scans for a full path hash, so a short name match
    /// wins. Returns null when neither matches.
    /// </summary>
    public AnimatorState? FindState(int hash)
    {
        if (stateByHash.TryGetValue(hash, out var s)) return s;
        foreach (var st in states) if (st.fullPathHash == hash) return st;
        return null;
    }

    internal AnimatorState FindStateOrThrow(string stateName)
        => FindState(stateName) ?? throw new ArgumentException($"animator '{name}' has no state named '{stateName}'");

    /// <summary>
    /// Returns -1 for an unknown hash; callers must check before indexing.
    /// </summary>
    internal int ParameterIndex(int hash) => parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    // ---- loading ----

    static readonly Dictionary<string, RuntimeAnimatorController> cache = new(StringComparer.Ordinal);
    static string? contentDirectory;

    /// <summary>The folder holding animator graphs (content/animators), found next to the skeletons unless set.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string ContentDirectory
    {
        // Trailing separators are trimmed first, otherwise GetDirectoryName would only strip the
        // slash. From "content/skeletons/" it yields "content", giving "content/animators". The
        // result is kept until the property is set again.
        get => contentDirectory ??= Path.Combine(Path.GetDirectoryName(SkeletonData.ContentDirectory.TrimEnd('/', '\\')) ?? ".", "animators");
        // Null brings back the derived folder on the next read. The cache is emptied because the
        // same names may now mean other files.
        set { contentDirectory = value; cache.Clear(); }
    }

    /// <summary>The graph content/animators/&lt;name&gt;.json, loaded once and shared.</summary>
    public static RuntimeAnimatorController Find(string controllerName)
    {
        // A hit returns the shared instance, so changing it affects every holder of that graph.
        if (cache.TryGetValue(controllerName, out var c)) return c;
        // Checked before the name becomes part of a path.
        if (!SkeletonData.IsPlainName(controllerName))
            throw new ArgumentException($"animator name '{controllerName}' must be a plain file name inside content/animators");
        var path = Path.Combine(ContentDirectory, controllerName + ".json");
        if (!File.Exists(path)) throw new SkeletonDataException(path, "$", "no such animator file");
        string text;
        // Read failures are rethrown as the same exception type as a missing file, with the path
        // and the cause attached.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SkeletonDataException(path, "$", $"cannot read the file ({e.Message})", e);
        }
        c = Parse(text, path, controllerName);
        // Stored only after parsing succeeds, so a failed load is tried again on the next call.
        cache[controllerName] = c;
        return c;
    }

    /// <summary>Parses an animator graph; skeleton clips take their lengths from the skeleton files they name.</summary>
    public static RuntimeAnimatorController Parse(string json, string fileName, string? controllerName = null)
        => AnimatorControllerJson.Read(json, fileName, controllerName ?? Path.GetFileNameWithoutExtension(fileName));

    /// <summary>
    /// Graphs already handed out stay usable, but the next Find reads the file again and returns a
    /// new instance.
    /// </summary>
    internal static void ResetCache() => cache.Clear();

    public override string ToString() => $"RuntimeAnimatorController {name}";
}
