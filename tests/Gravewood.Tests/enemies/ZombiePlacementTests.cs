/*
 * Checks how ZombieTemplates turns map objects and kinds into zombies: position, markers,
 * colliders, tags, animation rig and the fallback when the rig is missing. The map tests build
 * from a fixture map through FromMap, while the others call Spawn and the frame helpers inherited
 * from ZombieScene. Many checks run a frame first, because they read state after the zombie has
 * been through the frame loop. The content directories are static, so the test that redirects them
 * must put them back.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Animation;

namespace Gravewood.Tests.Enemies;

public sealed class ZombiePlacementTests : ZombieScene
{
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "content");
    /// <summary>
    /// Taken from the templates' own list, so a type added there is known to the map loader here
    /// too.
    /// </summary>
    static readonly HashSet<string> Known = new(ZombieTemplates.MapTypes);

    readonly TiledMap map = TiledMap.Load("maps/zombies.tmj", Fixtures, Known);
    /// <summary>
    /// C# runs these field initialisers before the base constructor, so the map is loaded and this
    /// object made before ZombieScene builds its floor and player.
    /// </summary>
    readonly GameObject root = new("LevelRoot");

    [Fact]
    public void A_map_zombie_stands_at_its_object_with_its_markers_and_settings()
    {
        // The ids used in this class are those of objects in zombies.tmj; renumbering the fixture
        // breaks the lookups.
        var gate = ZombieTemplates.FromMap(map, map.FindObject(1)!, root.transform);
        Assert.Equal("ZombieMeleeGate", gate.name);
        Assert.Same(root.transform, gate.transform.parent);
        var brain = gate.GetComponentInChildren<EnemyController>()!;
        // Brain and markers are compared in world space, though the brain sits below the gate:
        // entrance 2, pointA 6, start 10, pointB 16.
        Assert.Equal(new Vector3(10f, 1f, 0f), brain.transform.position);
        Assert.Equal(6f, brain.pointA!.position.X);
        Assert.Equal(16f, brain.pointB!.position.X);
        Assert.Equal(2f, brain.playerEntrance!.position.X);
        Assert.Equal(1.5f, brain.moveSpeed);

        var crawler = ZombieTemplates.FromMap(map, map.FindObject(5)!, root.transform);
        // This expected name ends in the object's id, unlike the gate's, which has no id in it.
        Assert.Equal("ZombieCrawling#5", crawler.name);
        var c = crawler.GetComponentInChildren<EnemyController>()!;
        Assert.Equal(new Vector3(25.5f, 1f, 0f), c.transform.position);
        Assert.Equal(6f, c.playerEntrance!.position.X); // no entrance: the area starts at pointA

        // One frame has to pass before hurtAnimTime is compared with the clip length.
        Frames(1);
        // the hurt lasts as long as the rig's own hurt clip
        Assert.Equal(ClipLength("zombie_melee", "HurtMelee"), brain.hurtAnimTime, 3);
        Assert.Equal(ClipLength("zombie_crawling", "HurtCrawling"), c.hurtAnimTime, 3);
    }

    [Theory]
    [InlineData(6, "pointB")]
    [InlineData(7, "left of its pointB")]
    [InlineData(8, "moveSpeed")]
    public void A_broken_zombie_object_is_refused_with_the_file_layer_and_object(int id, string reason)
    {
        // Each id is an object refused for a different reason. The exception must carry id and
        // layer as fields and name the map file in its text, so that whoever edits the map can
        // find the object; the reason is matched as a fragment, leaving the rest of the wording
        // free.
        var e = Assert.Throws<TiledMapException>(() => ZombieTemplates.FromMap(map, map.FindObject(id)!, root.transform));
        Assert.Equal(id, e.objectId);
        Assert.Equal("Enemies", e.layer);
        Assert.Contains("zombies.tmj", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_its_colliders_where_bullets_and_the_sword_look(string kind)
    {
        var brain = Spawn(kind);
        Frames(1);
        var t = brain.transform;
        Assert.Contains(kind, t.gameObject.name);
        Assert.NotNull(t.parent); // the container
        // Find takes a path from the brain, so renaming zombieObject or one of its children breaks
        // this test.
        var torso = t.Find("zombieObject/Torso")!;
        Assert.Equal(Constants.ENEMY_TORSO_TAG, torso.gameObject.tag);
        // Torso, zombieObject, brain: code that climbs two parents from a torso hit must arrive at
        // the object with the controller.
        Assert.Same(t, torso.parent!.parent); // two levels up
        var head = torso.Find("Head")!;
        Assert.Equal(Constants.ENEMY_HEAD_TAG, head.gameObject.tag);
        Assert.Equal(Constants.ENEMEY_BACK_COLLIDER, t.Find("zombieObject/Back")!.gameObject.tag);
        Assert.Same(t, brain.zombieSwordCollider!.transform.parent);
        Assert.Equal(Constants.ENEMY_SWORD_COLLIDER_TAG, brain.zombieSwordCollider.tag);
        // The true argument includes inactive objects, so the attack controller is found even
        // while its object is switched off.
        Assert.NotNull(brain.GetComponentInChildren<ZombieAttackController>(true));
        // Works both ways: the defensive kind must have a shield, and the other kinds must have
        // none.
        Assert.Equal(kind == Constants.ENEMY_DEFENSIVE_NAME, brain.shieldController != null);
        if (brain.shieldController != null) Assert.Equal(Constants.ENEMY_SHIELD_TAG, brain.shieldController.tag);
        // Clip names are built from the kind, so the Crawling kind needs HurtCrawling and
        // DieCrawling in its animator.
        foreach (var clip in new[] { "Hurt" + kind, "Die" + kind })
            Assert.NotNull(brain.enemyAnimator!.runtimeAnimatorController!.FindClip(clip));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_rig_carries_the_hand_head_and_torso_with_its_bones(string kind)
    {
        var brain = Spawn(kind);
        Frames(1);
        // The rig data and the animator graph must share one name, zombie_ plus the kind in lower
        // case.
        var rig = brain.transform.Find("zombieObject/Rig")!.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("zombie_" + kind.ToLowerInvariant(), rig.skeletonDataName);
        Assert.Equal("zombie_" + kind.ToLowerInvariant(), brain.enemyAnimator!.runtimeAnimatorController!.name);
        var hand = brain.GetComponentInChildren<ZombieAttackController>(true)!.transform;
        var torso = brain.transform.Find("zombieObject/Torso")!;
        var head = torso.Find("Head")!;
        Vector3 Bone(string name) => rig.BoneWorldPosition(rig.skeleton.FindBone(name)!);

        // Recomputes where a zone belongs and allows 0.01 units of error. The point lies alongBone
        // along the bone; offset is added after the bone's own transform, so it does not turn with
        // the bone, and the rig's transform then takes the sum into the world. The bone name comes
        // from the follower itself, which is why the names are asserted separately below.
        void OnItsBone(Transform zone)
        {
            var f = zone.GetComponent<ZombieBoneFollower>()!;
            var at = rig.skeleton.FindBone(f.boneName)!.LocalToWorld(f.alongBone, 0f) + f.offset;
            var want = rig.transform.TransformPoint(new Vector3(at, 0f));
            Assert.True(Vector3.Distance(want, zone.position) < 0.01f, $"{zone.name} at {zone.position}, its bone's point at {want}");
        }

        Assert.Equal("hand_near", hand.GetComponent<ZombieBoneFollower>()!.boneName);
        Assert.Equal("neck", head.GetComponent<ZombieBoneFollower>()!.boneName);
        Assert.Equal("torso", torso.GetComponent<ZombieBoneFollower>()!.boneName);
        // the head sits on the neck (a crawler's zones stretch up to where shots fly)
        if (kind != Constants.ENEMY_CRAWLING_NAME) Assert.True(Vector3.Distance(head.position, Bone("neck")) < 0.5f, "head zone away from the neck");

        // through the blow the zones stay on their bones, and the hand rides the lunge
        PutPlayer(2f);
        // With the zombie at 0 and its area from -5 to 5, a player at 2 is inside, and two frames
        // suffice to start the attack.
        Frames(2);
        Assert.True(brain.isAttackingPosition);
        // Vector3 is a value type, so this keeps the starting position while the hand moves on.
        var handStart = hand.position;
        // 36 frames of 1/64 s cover about 0.56 s of the blow. Checking after each frame catches a
        // zone that trails its bone by a single frame, which a check at the end could miss.
        for (int i = 0; i < 36; i++)
        {
            Frames(1);
            OnItsBone(hand);
            OnItsBone(head);
            OnItsBone(torso);
        }
        // Without this, a rig that never moved would pass the loop above, as zones on still bones
        // stay in place.
        Assert.True(Vector3.Distance(hand.position, handStart) > 1f, $"the hand stayed at {handStart} through the lunge");
    }

    [Fact]
    public void Without_its_rig_files_a_zombie_is_a_puppet_that_still_fights_and_it_is_said_once()
    {
        var empty = Directory.CreateTempSubdirectory("zombierig").FullName;
        try
        {
            // Neither subfolder exists in the fresh temporary directory, so the lookups for rig
            // and animator find no files.
            SkeletonData.ContentDirectory = Path.Combine(empty, "skeletons");
            RuntimeAnimatorController.ContentDirectory = Path.Combine(empty, "animators");
            // Earlier log lines are dropped, so the count below covers just these two zombies.
            Log.ClearRecent();
            var first = Spawn(Constants.ENEMY_WITH_MELEE);
            // Its area, 15 to 25, does not overlap the first one's, -5 to 5.
            var second = Spawn(Constants.ENEMY_WITH_MELEE, x: 20f, pointA: 15f, pointB: 25f, entrance: 15f);
            Frames(1);
            // Two zombies of the same kind must leave exactly one line about the missing rig.
            Assert.Single(Log.Recent, line => line.Contains("Melee zombie's rig"));
            foreach (var z in new[] { first, second })
            {
                // Lists of skeletons and sprites show which look is in use: none of the former and
                // some of the latter means the puppet.
                Assert.Empty(z.listZombieSkeletons);
                Assert.NotEmpty(z.listZombieSprites);
                // There is no clip to measure here, so the hurt time is a fixed half second.
                Assert.Equal(0.5f, z.hurtAnimTime);
            }
            first.PlayEnemyHurtAnimation(100, new Vector2(1f, 1f));
            Assert.True(first.isDead);
        }
        finally
        {
            // Both settings are static and would outlive this test, so they are reset even when an
            // assertion fails.
            SkeletonData.ContentDirectory = null;
            RuntimeAnimatorController.ContentDirectory = null;
            Directory.Delete(empty, true);
        }
    }

    /// <summary>
    /// Reads the length from the loaded animator, so retiming a clip needs no change in the tests;
    /// a missing clip throws here.
    /// </summary>
    static float ClipLength(string graph, string clip)
        => RuntimeAnimatorController.Find(graph).FindClip(clip)!.length;
}
