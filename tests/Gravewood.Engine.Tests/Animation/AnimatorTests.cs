/*
 * Tests the animator's state graph through what it shows: the current state, the skeleton
 * animation, the sprite or the transform of a child. Most tests build a zombie with the helpers
 * Graph and Zombie, set parameters, step whole frames of 1/64 s and read the state by name.
 * Parameters are only acted on when a frame runs, so each change is followed by a frame step
 * before it is checked. The last tests load a graph from JSON and break that text in one place at
 * a time to check the reported location.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Gravewood.Engine.Animation;

namespace Gravewood.Engine.Tests.Animation;

/// <summary>
/// Atlases and SkeletonData hold state shared by the whole process, so tests that change them must
/// not rely on what another test left there.
/// </summary>
public class AnimatorTests : EngineTest
{
    /// <summary>A zombie-like graph on the tiny skeleton: Idle, Walk, Attack, Hurt, Die.</summary>
    static RuntimeAnimatorController Graph(SkeletonData data, string name = "zombie")
    {
        // Three names are in play for a state: the state "Hurt" plays the clip "HurtUnarmed",
        // which plays the skeleton animation "jump". Tests check one or another of them, so keep
        // them apart. Idle is added first and is the state a new graph starts in.
        var c = new RuntimeAnimatorController(name);
        c.AddParameter("velocity", AnimatorControllerParameterType.Float);
        c.AddParameter("canAttack", AnimatorControllerParameterType.Bool);
        c.AddParameter("combo", AnimatorControllerParameterType.Int);
        c.AddParameter("hit", AnimatorControllerParameterType.Trigger);
        c.AddParameter("isDead", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle", AnimationClip.FromSkeleton("Idle", data, "idle", true));
        var walk = c.AddState("Walk", AnimationClip.FromSkeleton("Walk", data, "run", true));
        var attack = c.AddState("Attack", AnimationClip.FromSkeleton("Attack", data, "punch1", false));
        var hurt = c.AddState("Hurt", AnimationClip.FromSkeleton("HurtUnarmed", data, "jump", false));
        var die = c.AddState("Die", AnimationClip.FromSkeleton("DieUnarmed", data, "aim", false));
        var combo = c.AddState("Combo", AnimationClip.FromSkeleton("Combo", data, "punch2", false));
        // The two conditions share the limit 0.1 and both are strict, so a velocity of exactly 0.1
        // changes nothing.
        idle.AddTransition(walk).When("velocity", AnimatorConditionMode.Greater, 0.1f);
        walk.AddTransition(idle).When("velocity", AnimatorConditionMode.Less, 0.1f);
        // When with only a name asks for the parameter to be on; IfNot on the way back asks for
        // the opposite.
        idle.AddTransition(attack).When("canAttack");
        attack.AddTransition(idle).When("canAttack", AnimatorConditionMode.IfNot);
        idle.AddTransition(combo).When("combo", AnimatorConditionMode.Equals, 2);
        combo.AddTransition(idle).When("combo", AnimatorConditionMode.NotEqual, 2);
        // There is no condition here: the state is left once its clip has played through, as an
        // exit time of 1 means one full length.
        hurt.AddTransition(idle).WithExitTime(1f);
        // Transitions from any state need no entry in each state, so a hit interrupts walking as
        // well as attacking.
        c.AddAnyStateTransition(hurt).When("hit");
        c.AddAnyStateTransition(die).When("isDead");
        return c;
    }

    static (Animator animator, SkeletonAnimation skeleton) Zombie(RuntimeAnimatorController? graph = null)
    {
        // The skeleton sits on a child and the animator on the parent, so the animator has to find
        // it below itself. The parent is set before the animator is added and given its graph.
        var sa = TinySkeleton.Spawn("Zombie");
        var root = new GameObject("Unarmed Zombie");
        sa.transform.SetParent(root.transform, false); // the visuals hang below the controller's object
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = graph ?? Graph(sa.skeletonData!);
        return (animator, sa);
    }

    /// <summary>
    /// The state info can only be asked whether it has a given name, so each state of the graph is
    /// tried in turn. The "?" makes an assertion fail readably when none fits.
    /// </summary>
    static string State(Animator a)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        foreach (var s in a.runtimeAnimatorController!.States) if (info.IsName(s.name)) return s.name;
        return "?";
    }

    [Theory]
    [InlineData("float", "Walk", "Idle")]
    [InlineData("bool", "Attack", "Idle")]
    [InlineData("int", "Combo", "Idle")]
    public void Each_parameter_kind_drives_a_transition_there_and_back(string kind, string there, string back)
    {
        var (a, sa) = Zombie();
        Frames(2);
        Assert.Equal("Idle", State(a));
        // One switch for the three kinds. The bool goes through the hashed name and the others
        // through the plain string, so both ways of naming a parameter are exercised.
        Action<bool> set = kind switch
        {
            "float" => on => a.SetFloat("velocity", on ? 0.2f : 0f),
            "bool" => on => a.SetBool(NameHash.Of("canAttack"), on),
            _ => on => a.SetInteger("combo", on ? 2 : 0),
        };
        set(true);
        Frames(1);
        Assert.Equal(there, State(a));
        // The right state is not enough: the skeleton must also be playing the animation that the
        // state's clip names.
        Assert.Equal(a.runtimeAnimatorController!.FindState(there)!.motion!.skeletonAnimationName, sa.AnimationName);
        set(false);
        Frames(1);
        Assert.Equal(back, State(a));
    }

    [Fact]
    public void A_trigger_fires_one_any_state_transition_and_is_spent_then_exit_time_leaves()
    {
        var (a, sa) = Zombie();
        // The velocity stays at 0.2 for the whole test, so Idle is only passed through after the
        // hurt clip and Walk is where the animator settles.
        a.SetFloat("velocity", 0.2f);
        Frames(1);
        a.SetTrigger("hit");
        Frames(1);
        Assert.Equal("Hurt", State(a));
        Assert.False(a.GetBool("hit")); // wrong kind: warns, reads false
        Frames(1);
        Assert.Equal("Hurt", State(a)); // spent: no restart
        // Hurt has run for one to three frames: with a 0.5 s clip that is 0.03125 to 0.09375 of
        // its length. A restart on each frame would keep the value at the bottom.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, Dt / 0.5f, 3 * Dt / 0.5f);
        Frames(32); // "jump" lasts 0.5 s: exit time 1 leaves for Idle, and the next frame velocity takes it on to Walk
        Assert.Equal("Walk", State(a));
        // Set and reset before a frame runs, so the animator has no chance to act on the trigger.
        a.SetTrigger("hit");
        a.ResetTrigger("hit");
        Frames(1);
        Assert.Equal("Walk", State(a));
    }

    [Fact]
    public void Clips_are_listed_with_their_names_and_lengths()
    {
        var (a, _) = Zombie();
        var lengths = new Dictionary<string, float>();
        foreach (var clip in a.runtimeAnimatorController!.animationClips) lengths[clip.name] = clip.length;
        // The skeleton clips were created without a length, so 0.5 and 0.4 come from the
        // animations "jump" and "aim".
        Assert.Equal(0.5f, lengths["HurtUnarmed"]);
        Assert.Equal(0.4f, lengths["DieUnarmed"]);
        // One clip for each of the six states, each with a name of its own; a repeated name would
        // make the dictionary smaller.
        Assert.Equal(6, lengths.Count);
        // Frame clips get their length from count and rate: 3 frames at 12 a second last 0.25 s.
        Assert.Equal(0.25f, AnimationClip.FromFrames("crumble", new[] { "a", "b", "c" }, 12f, false).length);
    }

    [Fact]
    public void Replacing_the_graph_starts_its_default_state_with_its_own_parameters()
    {
        var (a, sa) = Zombie();
        a.SetBool("canAttack", true);
        Frames(1);
        Assert.Equal("Attack", State(a));

        // The new graph has a parameter with the same name as the old one. That parameter was on,
        // so if its value were carried over, the new graph would go straight on to Punch.
        var unarmed = new RuntimeAnimatorController("unarmed");
        unarmed.AddParameter("canAttack", AnimatorControllerParameterType.Bool);
        var walk = unarmed.AddState("Walk", AnimationClip.FromSkeleton("Walk", sa.skeletonData!, "run", true));
        var punch = unarmed.AddState("Punch", AnimationClip.FromSkeleton("Punch", sa.skeletonData!, "punch3", false));
        walk.AddTransition(punch).When("canAttack");
        a.runtimeAnimatorController = unarmed;

        // The default state is current right after the assignment, before a frame has run.
        Assert.Equal("Walk", State(a));
        Assert.False(a.GetBool("canAttack"));
        Frames(1);
        Assert.Equal("run", sa.AnimationName);
        a.SetBool("canAttack", true);
        Frames(1);
        Assert.Equal("punch3", sa.AnimationName);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_starts_over_when_enabled()
    {
        var (a, sa) = Zombie();
        // Switched off before the first frame, so the clip time must still be exactly 0 after
        // three frames.
        a.enabled = false;
        a.SetFloat("velocity", 1f);
        Frames(3);
        Assert.Equal("Idle", State(a));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.enabled = true;
        Frames(1);
        // The velocity was set while the animator was off. It is kept, and one frame after
        // switching on it leads to Walk.
        Assert.Equal("Walk", State(a));
    }

    [Fact]
    public void A_graph_given_to_a_switched_off_animator_plays_nothing_until_it_is_enabled()
    {
        // crumbling ground: the animator is switched on when the player lands
        var sa = TinySkeleton.Spawn("Ground");
        // Here the animator shares the object with the skeleton, unlike in Zombie. It is disabled
        // before it gets a graph, which is the order under test.
        var a = sa.gameObject.AddComponent<Animator>();
        a.enabled = false;
        var c = new RuntimeAnimatorController("crumble");
        c.AddState("Crumble", AnimationClip.FromSkeleton("Crumble", sa.skeletonData!, "jump", false));
        a.runtimeAnimatorController = c;
        Frames(5);
        // The graph has already entered its state, but the skeleton's track is still empty:
        // nothing was started on it.
        Assert.Null(sa.AnimationState.GetCurrent(0));
        Assert.Equal("Crumble", State(a));
        a.enabled = true;
        Frames(1);
        Assert.Equal("jump", sa.AnimationName);
    }

    [Fact]
    public void Unknown_parameters_are_reported_once_and_ignored()
    {
        var (a, _) = Zombie();
        // Five writes and the read below all use the unknown name, and together they may log only
        // one line.
        for (int i = 0; i < 5; i++) a.SetBool("isHurt", true);
        Assert.False(a.GetBool("isHurt"));
        int lines = 0;
        foreach (var l in Log.Recent) if (l.Contains("'isHurt'")) lines++;
        Assert.Equal(1, lines);
    }

    [Fact]
    public void Sprite_frame_clips_step_through_their_frames()
    {
        // The atlas registry is shared, so it is emptied before the test, and again at the end to
        // leave no "fx" behind.
        Atlases.Clear();
        var atlas = Atlases.Create("fx", "fx.png", 64, 16);
        // Four regions of 16 x 16 side by side fill the 64 x 16 atlas.
        for (int i = 0; i < 4; i++) atlas.AddRegion("f" + i, new Rect(i * 16, 0, 16, 16), new System.Numerics.Vector2(0.5f, 0.5f));
        var c = new RuntimeAnimatorController("crumble");
        c.AddState("Crumble", AnimationClip.FromFrames("Crumble", new[] { "fx/f0", "fx/f1", "fx/f2", "fx/f3" }, 8f, false));
        var go = new GameObject("Ground");
        var sr = go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        var shown = new List<string>();
        // Subscribed before the graph is assigned, because the assignment already shows the first
        // sprite and that change must be counted too.
        a.spriteFrameChanged += (_, s) => shown.Add(s);
        a.runtimeAnimatorController = c;
        Assert.Same(atlas.GetSprite("f0"), sr.sprite);
        Frames(40); // 0.625 s of a 0.5 s clip
        // At 8 frames a second each sprite stays for 0.125 s, or 8 game frames. The clip does not
        // loop, so after 0.5 s the last sprite remains and no further change is reported.
        Assert.Equal(new[] { "fx/f0", "fx/f1", "fx/f2", "fx/f3" }, shown);
        Assert.Equal("fx/f3", a.currentSpriteName);
        Assert.Same(atlas.GetSprite("f3"), sr.sprite);
        Atlases.Clear();
    }

    [Fact]
    public void Transform_clips_move_a_child_by_their_keys()
    {
        // PointMove names the child but has no keys. PointJump moves, turns and scales the same
        // child, with a stepped first rotation key and no length of its own.
        var c = RuntimeAnimatorController.Parse("""
            { "parameters": { "canGoToJump": { "type": "bool" } },
              "clips": {
                "PointMove": { "transform": { "path": "Hand" }, "length": 0 },
                "PointJump": { "loop": true, "transform": { "path": "Hand",
                    "position": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 2, "y": 1 }, { "time": 1, "x": 0, "y": 0 } ],
                    "rotation": [ { "time": 0, "angle": 0, "curve": "stepped" }, { "time": 0.5, "angle": 30 } ],
                    "scale":    [ { "time": 0, "x": 1, "y": 1 } ] } } },
              "states": {
                "Move": { "clip": "PointMove", "transitions": [ { "to": "Jump", "conditions": [ { "parameter": "canGoToJump", "mode": "if" } ] } ] },
                "Jump": { "clip": "PointJump" } } }
            """, "tutorial.json");
        // Taken from the last key, which is at 1 s.
        Assert.Equal(1f, c.FindClip("PointJump")!.length);
        var root = new GameObject("Tutorial");
        var hand = new GameObject("Hand");
        hand.transform.SetParent(root.transform, false);
        // Starts away from the keyed values, so a write by the clip without keys would show. The z
        // of 3 has no key in either clip and must survive both.
        hand.transform.localPosition = new System.Numerics.Vector3(5, 5, 3);
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        Frames(2);
        Assert.Equal(new System.Numerics.Vector3(5, 5, 3), hand.transform.localPosition); // no keys: untouched
        a.SetBool("canGoToJump", true);
        // One frame takes the transition and 16 play the clip. At 0.25 s the position is halfway
        // between the keys (0, 0) and (2, 1), giving (1, 0.5), while the stepped rotation still
        // holds 0.
        Frames(1 + 16); // 0.25 s into the jump
        Assert.Equal(1f, hand.transform.localPosition.X, 3);
        Assert.Equal(0.5f, hand.transform.localPosition.Y, 3);
        Assert.Equal(3f, hand.transform.localPosition.Z);
        Assert.Equal(0f, hand.transform.localEulerAngles.Z, 3);
        Frames(16); // 0.5 s
        // The stepped key gives way to the next one at 0.5 s, so the angle jumps to 30 without
        // passing through values between.
        Assert.Equal(30f, hand.transform.localEulerAngles.Z, 2);
        // 16 + 16 + 48 = 80 frames make 1.25 s. The clip is 1 s long, so this is 0.25 s into the
        // second round, and x is 1 again.
        Frames(48); // 1.25 s: looped round
        Assert.Equal(1f, hand.transform.localPosition.X, 3);
    }

    /// <summary>
    /// Walk stands before Idle in the states, so the start state has to come from defaultState and
    /// not from the order. The refusal test below edits this text by exact search, so a change of
    /// spacing here must be repeated in its cases.
    /// </summary>
    const string GraphJson = """
    {
      "parameters": { "velocity": { "type": "float" }, "isDead": { "type": "bool" }, "hit": { "type": "trigger" } },
      "clips": {
        "Idle": { "skeleton": "tiny", "animation": "idle", "loop": true },
        "Walk": { "skeleton": "tiny", "animation": "run", "loop": true },
        "HurtUnarmed": { "skeleton": "tiny", "animation": "jump" },
        "Pause": { "length": 0.25 }
      },
      "defaultState": "Idle",
      "states": {
        "Walk": { "clip": "Walk", "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "velocity", "mode": "less", "threshold": 0.1 } ] } ] },
        "Idle": { "clip": "Idle", "transitions": [ { "to": "Walk", "duration": 0.2, "conditions": [ { "parameter": "velocity", "mode": "greater", "threshold": 0.1 } ] } ] },
        "Hurt": { "clip": "HurtUnarmed", "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
      },
      "anyState": [ { "to": "Hurt", "conditions": [ { "parameter": "hit", "mode": "if" } ] } ]
    }
    """;

    [Fact]
    public void A_graph_loads_from_json_with_skeleton_clip_lengths()
    {
        // The clips name their skeleton "tiny", so the data must be registered under that name
        // before the graph is parsed.
        SkeletonData.Register(TinySkeleton.Data());
        var c = RuntimeAnimatorController.Parse(GraphJson, "content/animators/zombie.json");
        // The graph's name is the file name without its folder and extension.
        Assert.Equal("zombie", c.name);
        Assert.Equal("Idle", c.DefaultState!.name);
        Assert.Equal(0.5f, c.FindClip("HurtUnarmed")!.length);
        // Pause has no skeleton, so its length can only come from the JSON.
        Assert.Equal(0.25f, c.FindClip("Pause")!.length);

        var (a, sa) = Zombie(c);
        a.SetFloat("velocity", 0.2f);
        Frames(1);
        Assert.Equal("Walk", State(a));
        // The transition's duration of 0.2 reaches the skeleton as the mix time between the two
        // animations.
        Assert.Equal(0.2f, sa.AnimationState.GetCurrent(0)!.MixDuration);
    }

    /// <summary>
    /// Each case replaces one piece of the valid graph, then gives the JSON path and part of the
    /// message that must come back. An example is "greater" on the trigger "hit": the mode is
    /// known, but it does not fit that kind of parameter.
    /// </summary>
    [Theory]
    [InlineData("\"velocity\": { \"type\": \"float\" }", "\"velocity\": { \"type\": \"double\" }", "$.parameters.velocity.type", "unknown parameter type")]
    [InlineData("\"animation\": \"run\"", "\"animation\": \"walk\"", "$.clips.Walk.animation", "no animation named 'walk'")]
    [InlineData("\"skeleton\": \"tiny\", \"animation\": \"idle\"", "\"skeleton\": \"ghost\", \"animation\": \"idle\"", "$.clips.Idle.skeleton", "ghost")]
    [InlineData("{ \"to\": \"Idle\", \"exitTime\": 1 }", "{ \"to\": \"Idel\", \"exitTime\": 1 }", "$.states.Hurt.transitions[0].to", "no state named 'Idel'")]
    [InlineData("\"mode\": \"if\"", "\"mode\": \"greater\"", "$.anyState[0].conditions[0]", "does not apply")]
    [InlineData("\"mode\": \"less\"", "\"mode\": \"lessThan\"", "$.states.Walk.transitions[0].conditions[0].mode", "unknown mode")]
    [InlineData("\"defaultState\": \"Idle\"", "\"defaultState\": \"Run\"", "$.defaultState", "no state named 'Run'")]
    [InlineData("{ \"to\": \"Idle\", \"exitTime\": 1 }", "{ \"to\": \"Idle\" }", "$.states.Hurt.transitions[0]", "conditions or an exit time")]
    public void A_broken_graph_is_refused_with_the_file_and_the_place(string find, string replace, string where, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("skel").FullName;
        try
        {
            // Skeletons are now looked up in this folder, which holds only tiny.json, so the name
            // "ghost" finds nothing.
            SkeletonData.ContentDirectory = dir;
            File.WriteAllText(Path.Combine(dir, "tiny.json"), TinySkeleton.Json);
            // Replace does nothing when the text is absent. Without this check a case that no
            // longer matches would seem to show that the parser accepts a broken graph.
            Assert.Contains(find, GraphJson);
            var e = Assert.Throws<SkeletonDataException>(() => RuntimeAnimatorController.Parse(GraphJson.Replace(find, replace), "zombie.json"));
            Assert.Equal("zombie.json", e.file);
            // Only the beginning of the path is compared, so the parser may point deeper than the
            // case says.
            Assert.StartsWith(where, e.jsonPath);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            // The setting is static and would otherwise point later tests to a deleted folder.
            SkeletonData.ContentDirectory = null;
            Directory.Delete(dir, true);
        }
    }
}
