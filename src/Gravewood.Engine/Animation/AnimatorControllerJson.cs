/*
 * Builds a RuntimeAnimatorController from JSON text in dependency order: parameters, clips,
 * states, transitions and last the default state, because later sections refer to earlier ones by
 * name. Names are resolved and values checked while reading, so a bad reference fails at load and
 * not during play. ReadCurves handles the keys of transform clips, and ReadTransition serves both
 * a state's own and the any-state transitions. A fault throws and the half-built graph is never
 * returned.
 */
using System;
using System.Collections.Generic;

namespace Gravewood.Engine.Animation;

/// <summary>Reads an animator graph file (content/animators/FORMAT.md) and refuses a broken one with the place of the fault.</summary>
internal static class AnimatorControllerJson
{
    /// <summary>
    /// Errors raised by the graph as ArgumentException get the file name and the root path here;
    /// the original exception is kept as the inner one.
    /// </summary>
    internal static RuntimeAnimatorController Read(string json, string file, string controllerName)
    {
        // the graph's own checks (an empty or doubled name) speak of the graph; the file is named here
        try { return Build(json, file, controllerName); }
        catch (ArgumentException e) { throw new SkeletonDataException(file, "$", e.Message, e); }
    }

    static RuntimeAnimatorController Build(string json, string file, string controllerName)
    {
        using var doc = JsonNode.ParseDocument(json, file);
        var root = new JsonNode(doc.RootElement, file, "$").Object("parameters", "clips", "states", "anyState", "defaultState");
        var c = new RuntimeAnimatorController(controllerName);

        if (root.TryGet("parameters", out var ps))
            foreach (var (name, p) in ps.Entries())
            {
                p.Object("type", "default");
                var tn = p.Get("type");
                var type = tn.String() switch
                {
                    "float" => AnimatorControllerParameterType.Float,
                    "int" => AnimatorControllerParameterType.Int,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    var other => throw tn.Fail($"unknown parameter type \"{other}\" (expected float, int, bool or trigger)"),
                };
                // Added before its default is read, because the type decides whether the default
                // is read as a float, int or bool.
                var param = c.AddParameter(name, type);
                if (p.TryGet("default", out var dn))
                {
                    if (type == AnimatorControllerParameterType.Float) param.defaultFloat = dn.Float();
                    else if (type == AnimatorControllerParameterType.Int) param.defaultInt = dn.Int();
                    else if (type == AnimatorControllerParameterType.Bool) param.defaultBool = dn.Bool();
                    else throw dn.Fail("a trigger has no default");
                }
            }

        if (root.TryGet("clips", out var cs))
            foreach (var (name, cn) in cs.Entries())
            {
                // The kind of clip is chosen by the first key present, in the order skeleton,
                // frames, transform. A clip with none of them is an empty one that only lasts for
                // its length.
                cn.Object("skeleton", "animation", "frames", "fps", "transform", "length", "loop");
                bool loop = cn.Bool("loop", false);
                AnimationClip clip;
                if (cn.TryGet("skeleton", out var sk))
                {
                    if (cn.Has("frames") || cn.Has("length")) throw cn.Fail("a skeleton clip takes its length from the skeleton; give no \"frames\" or \"length\"");
                    SkeletonData data;
                    // A skeleton that fails to load is reported at the place in this graph file
                    // that names it, with the cause attached.
                    try { data = SkeletonData.Find(sk.Name()); }
                    catch (System.Exception e) when (e is SkeletonDataException or System.ArgumentException)
                    {
                        throw new SkeletonDataException(file, sk.path, $"cannot load skeleton '{sk.String()}': {e.Message}", e);
                    }
                    // Without "animation" the clip's own name is taken as the animation name. A
                    // fault then points at the "skeleton" node, since there is no "animation" node
                    // to point at.
                    var an = cn.TryGet("animation", out var anNode) ? anNode : sk;
                    string animName = cn.Has("animation") ? an.Name() : name;
                    // Checked here so that a misspelt name stops the load instead of failing when
                    // the state is first entered.
                    if (data.FindAnimation(animName) == null) throw an.Fail($"skeleton '{data.name}' has no animation named '{animName}'");
                    clip = AnimationClip.FromSkeleton(name, data, animName, loop);
                }
                else if (cn.TryGet("frames", out var fr))
                {
                    var frames = new List<string>();
                    foreach (var f in fr.Items()) frames.Add(f.Name());
                    if (frames.Count == 0) throw fr.Fail("a frame clip needs at least one frame");
                    var fps = cn.Get("fps");
                    // Written as a negated test so that NaN is refused along with zero and
                    // negative rates.
                    if (!(fps.Float() > 0f)) throw fps.Fail("fps must be above 0");
                    clip = AnimationClip.FromFrames(name, frames.ToArray(), fps.Float(), loop);
                }
                else if (cn.TryGet("transform", out var tr))
                {
                    var curves = ReadCurves(tr);
                    // Passed on as -1 when the file gives no length.
                    float length = -1f;
                    if (cn.TryGet("length", out var ln))
                    {
                        length = ln.Float();
                        // With a last key at 1.5, a length of 1 is refused because it would cut
                        // keys off, while 2 is accepted and leaves half a second after the last
                        // key.
                        if (length < curves.LastKey) throw ln.Fail($"the length {length} is shorter than the last key at {curves.LastKey}");
                    }
                    clip = AnimationClip.FromTransform(name, curves, loop, length);
                }
                else
                {
                    var ln = cn.Get("length");
                    // Zero is allowed: the animator then treats an exit time as reached as soon as
                    // any time has passed.
                    if (ln.Float() < 0f) throw ln.Fail("a length cannot be negative");
                    clip = AnimationClip.Empty(name, ln.Float(), loop);
                }
                c.AddClip(clip);
            }

        var statesNode = root.Get("states");
        // First of two passes over the states. All of them must exist before any transition is
        // read, since "idle" may lead to a "run" that stands further down.
        foreach (var (name, sn) in statesNode.Entries())
        {
            sn.Object("clip", "speed", "transitions");
            AnimationClip? clip = null;
            if (sn.TryGet("clip", out var cl))
                clip = c.FindClip(cl.Name()) ?? throw cl.Fail($"no clip named '{cl.String()}' under \"clips\"");
            // The clip may be null; such a state shows nothing but can still be entered and left.
            var state = c.AddState(name, clip);
            state.speed = sn.Float("speed", 1f);
        }
        if (c.States.Count == 0) throw statesNode.Fail("a graph needs at least one state");

        foreach (var (name, sn) in statesNode.Entries())
            if (sn.TryGet("transitions", out var ts))
            {
                // Cannot be null, because the first pass added a state for each name in this same
                // node.
                var from = c.FindState(name)!;
                foreach (var tn in ts.Items()) ReadTransition(c, tn, to => from.AddTransition(to));
            }
        if (root.TryGet("anyState", out var anyNode))
            foreach (var tn in anyNode.Items()) ReadTransition(c, tn, c.AddAnyStateTransition);

        // Without this key the default state is left as it stood after the states were added.
        if (root.TryGet("defaultState", out var dsn))
            c.DefaultState = c.FindState(dsn.Name()) ?? throw dsn.Fail($"no state named '{dsn.String()}'");
        return c;
    }

    /// <summary>
    /// Reads up to three independent tracks through one loop; the table pairs each key with the
    /// call that stores it. An axis left out of a key becomes 0 for a position and 1 for a scale,
    /// so a key that gives only x still sets y.
    /// </summary>
    static TransformCurves ReadCurves(JsonNode tr)
    {
        tr.Object("path", "position", "rotation", "scale");
        var curves = new TransformCurves(tr.String("path", ""));
        foreach (var (key, add) in new (string, System.Action<JsonNode, float, bool>)[]
        {
            ("position", (k, t, st) => curves.Position(t, k.Float("x", 0f), k.Float("y", 0f), st)),
            ("rotation", (k, t, st) => curves.Rotation(t, k.Float("angle", 0f), st)),
            ("scale", (k, t, st) => curves.Scale(t, k.Float("x", 1f), k.Float("y", 1f), st)),
        })
        {
            if (!tr.TryGet(key, out var keys)) continue;
            // Starts below any allowed time so that a first key at 0 passes, and starts again for
            // each track.
            float last = -1f;
            foreach (var k in keys.Items())
            {
                if (key == "rotation") k.Object("time", "angle", "curve"); else k.Object("time", "x", "y", "curve");
                var tn = k.Get("time");
                float t = tn.Float();
                if (t < 0f) throw tn.Fail("a time cannot be negative");
                // Equal times are allowed: 0, 0.5, 0.5 passes, and a following 0.4 is refused.
                if (t < last) throw tn.Fail($"keys must be in time order ({t} comes after {last})");
                last = t;
                // A key without "curve" is linear.
                bool stepped = false;
                if (k.TryGet("curve", out var cv))
                {
                    var c = cv.String();
                    if (c == "stepped") stepped = true;
                    else if (c != "linear") throw cv.Fail($"unknown curve \"{c}\" (expected \"linear\" or \"stepped\")");
                }
                add(k, t, stepped);
            }
        }
        return curves;
    }

    /// <summary>
    /// The add delegate decides where the transition goes: to the state it starts from, or to the
    /// any-state list.
    /// </summary>
    static void ReadTransition(RuntimeAnimatorController c, JsonNode tn, System.Func<AnimatorState, AnimatorStateTransition> add)
    {
        tn.Object("to", "conditions", "exitTime", "duration", "canTransitionToSelf");
        var toNode = tn.Get("to");
        var to = c.FindState(toNode.Name()) ?? throw toNode.Fail($"no state named '{toNode.String()}'");
        // Added to the graph before the rest is checked; a later fault throws, so the caller never
        // receives a graph with a partly read transition.
        var t = add(to);
        if (tn.TryGet("exitTime", out var et)) t.WithExitTime(et.Float());
        // When no duration is given, the transition keeps the one it was created with.
        if (tn.TryGet("duration", out var du))
        {
            if (du.Float() < 0f) throw du.Fail("a duration cannot be negative");
            t.duration = du.Float();
        }
        // Off unless the file asks for it, so an any-state transition does not restart the state
        // it leads to.
        t.canTransitionToSelf = tn.Bool("canTransitionToSelf", false);
        if (tn.TryGet("conditions", out var conds))
            foreach (var k in conds.Items())
            {
                k.Object("parameter", "mode", "threshold");
                var pn = k.Get("parameter");
                var mn = k.Get("mode");
                var mode = mn.String() switch
                {
                    "if" => AnimatorConditionMode.If,
                    "ifNot" => AnimatorConditionMode.IfNot,
                    "greater" => AnimatorConditionMode.Greater,
                    "less" => AnimatorConditionMode.Less,
                    "equals" => AnimatorConditionMode.Equals,
                    "notEqual" => AnimatorConditionMode.NotEqual,
                    var other => throw mn.Fail($"unknown mode \"{other}\" (expected if, ifNot, greater, less, equals or notEqual)"),
                };
                // The threshold falls back to 0, so "equals" without one tests for 0; "if" and
                // "ifNot" do not use it. An error from the graph is rethrown at this condition's
                // place, which Read alone would report only at the root.
                try { t.AddCondition(mode, k.Float("threshold", 0f), pn.Name()); }
                catch (System.ArgumentException e) { throw k.Fail(e.Message); }
            }
        // Animator.Holds never lets such a transition fire, so it is refused here instead of
        // sitting in the graph without effect.
        if (t.Conditions.Count == 0 && !t.hasExitTime) throw tn.Fail("a transition needs conditions or an exit time");
    }
}
