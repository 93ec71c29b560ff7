/*
 * Checks the object model: the order of lifecycle callbacks, activation through parents, delayed
 * destruction, cloning, lookup by tag, transform arithmetic and containment of exceptions. Most
 * tests attach a `Probe`, which writes each callback to one static list, then advance frames and
 * compare that list with the expected order. The constructor empties the list before each test,
 * because it outlives the objects that wrote to it.
 */
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Engine.Tests.Objects;

public class LifecycleTests : EngineTest
{
    sealed class Probe : Behaviour
    {
        public static readonly List<string> log = new();
        /// <summary>
        /// Read at the moment of the callback, so a clone logs under the name it then has.
        /// </summary>
        string id => gameObject.name;
        public GameObject? friend;
        public int updates;
        protected internal override void Awake() => log.Add(id + ".Awake");
        protected internal override void OnEnable() => log.Add(id + ".OnEnable");
        protected internal override void Start() => log.Add(id + ".Start");
        protected internal override void FixedUpdate() => log.Add(id + ".FixedUpdate");
        protected internal override void Update() { updates++; log.Add(id + ".Update"); }
        protected internal override void LateUpdate() => log.Add(id + ".LateUpdate");
        protected internal override void OnDisable() => log.Add(id + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(id + ".OnDestroy");
    }

    public LifecycleTests() => Probe.log.Clear();

    [Fact]
    public void First_frame_runs_awake_enable_start_then_fixed_update_late_in_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // Each frame lasts exactly one fixed step of 0.02 s, so `FixedUpdate` runs once per frame,
        // ahead of `Update`.
        Frames(2, 0.02f);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, Probe.log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_second_awake()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        // No frame has run here: `Awake` and `OnEnable` come as soon as the component is added,
        // and `SetActive` on the parent reaches the child at once.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, Probe.log);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_a_delay_counts_game_time()
    {
        var a = new GameObject("a");
        a.AddComponent<Probe>();
        Frames(1);
        GameObject.Destroy(a, 0.1f);
        // The delay is 0.1 s: six frames fall short of it, and the seventh brings the clock to
        // 7/64 = 0.109 s.
        Frames(6); // 6/64 = 0.094 s
        Assert.False(a.IsDestroyed);
        Frames(1);
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.OnDestroy", Probe.log);
        Assert.Null(GameObject.Find("a"));
    }

    /// <summary>
    /// A reference to an object inside the copied tree must point at the copy's counterpart, while
    /// one to an object outside it stays as it is. Two probes hold one case each, and
    /// `GetComponents` returns them in the order they were added.
    /// </summary>
    [Fact]
    public void Instantiate_copies_tree_and_remaps_internal_references()
    {
        var template = GameObject.CreateTemplate("T");
        var inner = new GameObject("inner");
        inner.transform.SetParent(template.transform);
        var outside = new GameObject("outside");
        var p = template.AddComponent<Probe>();
        p.friend = inner;
        var p2 = template.AddComponent<Probe>();
        p2.friend = outside;
        Frames(1);
        Assert.Empty(Probe.log); // templates never run

        var copy = GameObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity);
        var cp = copy.GetComponents<Probe>();
        Assert.Equal(copy.transform.Find("inner")!.gameObject, cp[0].friend);
        Assert.Same(outside, cp[1].friend);
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);
        // Instantiating wakes the copy straight away, without a frame, and the copy keeps the
        // template's name.
        Assert.Equal("T.Awake", Probe.log[0]);
    }

    [Fact]
    public void Find_by_tag_is_exact_and_skips_inactive()
    {
        var a = new GameObject("a") { tag = "Player" };
        // Starts with the searched tag, so a prefix match would still find it once "a" is
        // inactive.
        new GameObject("b") { tag = "Player_Water_Collider" };
        Assert.Same(a, GameObject.FindWithTag("Player"));
        a.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void Transform_turned_half_about_y_mirrors_local_points()
    {
        var go = new GameObject("g");
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.eulerAngles = new Vector3(0, 180, 0);
        // A half turn about Y negates local x: 10 - 1 = 9, while y stays 2.
        var w = go.transform.TransformPoint(new Vector3(1, 2, 0));
        Assert.Equal(9f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        var back = go.transform.InverseTransformPoint(w);
        Assert.Equal(1f, back.X, 4);
        Assert.Equal(180f, go.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void Child_keeps_world_position_when_reparented()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(5, 5, 0);
        var child = new GameObject("c");
        child.transform.position = new Vector3(1, 1, 0);
        child.transform.SetParent(parent.transform);
        // The local position becomes (1, 1) - (5, 5) = (-4, -4), which keeps the child where it
        // was. Moving the parent to (6, 5) then carries it to (2, 1).
        Assert.Equal(new Vector3(-4, -4, 0), child.transform.localPosition);
        parent.transform.position = new Vector3(6, 5, 0);
        Assert.Equal(new Vector3(2, 1, 0), child.transform.position);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new System.InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_run()
    {
        // Created before the probe, so an exception that escaped the loop would cost the probe its
        // updates.
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Probe>();
        Frames(3);
        Assert.Equal(3, ok.updates);
        // One per frame: a component that throws is not switched off and is called again in the
        // next frame.
        Assert.Equal(3, FrameLoop.ExceptionCount);
        Assert.Contains(Log.Recent, l => l.Contains("boom"));
    }
}
