/*
 * Checks the reuse of removed copies of a template. `Template` builds an object with a child and
 * one field for each way of copying. The tests instantiate it, dirty the copy, destroy it and let
 * a frame pass so that the removal takes effect. The next `Instantiate` should then return the
 * same object with its state restored. Callbacks go to a static list that the constructor empties
 * before each test.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Physics;

namespace Gravewood.Engine.Tests.Objects;

/// <summary>A recycling template's removed copy comes back as exactly what a new copy would be.</summary>
public class RecycledCopyTests : EngineTest
{
    sealed class Effect : Behaviour
    {
        public static readonly List<string> log = new();
        public int hits = 3;                       // copied from the template
        public List<int> marks = new();            // copied as a list of its own
        public GameObject? spark;                  // a child: remapped to the copy's own
        [NotCopied] public int seen = 7;           // back to the constructor's value
        /// <summary>
        /// Readonly, and expected to be empty again in the next life.
        /// </summary>
        [NotCopied] public readonly List<int> touched = new();
        [NotCopied] readonly Action done;
        [NotCopied] public Action? lazy;

        /// <summary>
        /// The delegate is bound to this very instance and made once, in the constructor. Recycling
        /// has to leave it alone rather than clear it or take over the template's.
        /// </summary>
        public Effect() => done = Done;
        public Action DoneCallback => done;
        void Done() { }

        protected internal override void Awake() => log.Add("Awake");
        protected internal override void OnEnable() => log.Add("OnEnable");
        protected internal override void Start() => log.Add("Start");
    }

    static GameObject Template()
    {
        var t = GameObject.CreateTemplate("Effect");
        var e = t.AddComponent<Effect>();
        // Differs from the initialiser's 3, so a value copied from the template can be told from
        // one the constructor set.
        e.hits = 5;
        e.marks.Add(1);
        var spark = GameObject.CreateTemplate("Spark");
        spark.transform.SetParent(t.transform, false);
        spark.transform.localPosition = new Vector3(1f, 2f, 0f);
        spark.AddComponent<CircleCollider2D>().isTrigger = true;
        e.spark = spark;
        t.recycleCopies = true;
        return t;
    }

    public RecycledCopyTests() => Effect.log.Clear();

    [Fact]
    public void A_removed_copy_comes_back_as_a_new_copy_would_with_its_whole_lifecycle()
    {
        var t = Template();
        var first = GameObject.Instantiate(t, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        // Taken as a plain number, since the object itself will be the same one in its next life.
        int firstLife = first.life;
        Frames(1);
        var e = first.GetComponent<Effect>()!;
        var ownCallback = e.DoneCallback;
        // Dirties each kind of field: a copied value, a copied list, and the uncopied value, list
        // and callback.
        e.hits = 0; e.marks.Add(9); e.seen = 100; e.touched.Add(4); e.lazy = () => { };
        first.transform.GetChild(0).localPosition = new Vector3(9f, 9f, 0f);
        GameObject.Destroy(first);
        // Destruction waits for the end of the frame, and only then can the copy be handed out
        // again.
        Frames(1);
        // Drops the first life's callbacks so that the check below sees the second life alone.
        Effect.log.Clear();

        var second = GameObject.Instantiate(t, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        Frames(1);

        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        // a reference kept with the first life no longer means this copy
        Assert.False(second.IsSameLife(firstLife));
        Assert.True(second.IsSameLife(second.life));
        var r = second.GetComponent<Effect>()!;
        Assert.Equal(5, r.hits);
        Assert.Equal(new[] { 1 }, r.marks);
        // A list shared with the template would let one copy's changes leak into every later copy.
        Assert.NotSame(t.GetComponent<Effect>()!.marks, r.marks);
        Assert.Same(second.transform.GetChild(0).gameObject, r.spark);
        Assert.Equal(7, r.seen);
        Assert.Empty(r.touched);
        Assert.Null(r.lazy);
        Assert.Same(ownCallback, r.DoneCallback); // the constructor's own callback stays
        // The child was moved to (9, 9) in the first life. Its template offset (1, 2) is back, and
        // with the copy at x = 5 that gives (6, 2).
        Assert.Equal(new Vector3(6f, 2f, 0f), second.transform.GetChild(0).position);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, Effect.log);
        // Removal took the collider out of the physics world, so reuse has to put it back.
        Assert.True(second.GetComponentInChildren<CircleCollider2D>()!.InWorld);
    }

    [Fact]
    public void A_copy_that_lost_a_part_is_not_recycled_and_a_pending_removal_does_not_reach_the_next_copy()
    {
        var t = Template();
        var maimed = GameObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Frames(1);
        // With its child gone the copy no longer matches the template, so removing it must not
        // make it available for reuse.
        GameObject.Destroy(maimed.transform.GetChild(0).gameObject);
        Frames(1);
        GameObject.Destroy(maimed);
        Frames(1);
        var fresh = GameObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(maimed, fresh);

        // removed now and again later: the later removal belonged to the old life
        GameObject.Destroy(fresh, 0.5f);
        GameObject.Destroy(fresh);
        Frames(1);
        var next = GameObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.Same(fresh, next);
        // 64 frames are one second, well past the 0.5 s at which the stale removal would have
        // struck.
        Frames(64);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void Copies_made_ahead_are_handed_out_first_and_never_ran()
    {
        var t = Template();
        t.PrepareCopies(2);
        Assert.Empty(Effect.log);
        var a = GameObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        var b = GameObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Frames(1);
        Assert.NotSame(a, b);
        // `Awake` and `OnEnable` run inside each `Instantiate`, hence the two pairs, while both
        // `Start` calls wait for the frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Awake", "OnEnable", "Start", "Start" }, Effect.log);
    }
}
