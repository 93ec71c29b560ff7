/*
 * Checks the shipped skeletons, atlases and animator graphs against the names, poses and timings
 * the game relies on. The pose tests load a SkeletonData, build a Skeleton and an AnimationState
 * on it, set the body on track 0 and the arms on track 1, then call Update with a time and Apply
 * before reading bones or slots. Other tests read the JSON itself for regions, keyed bones and
 * events. The zombie graph tests run a live Animator through the static FrameLoop, so they reset
 * it first.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Gravewood.Engine;
using Gravewood.Engine.Animation;

namespace Gravewood.Tests.Assets;

public sealed class RigTests
{
    /// <summary>
    /// The rig must hold exactly these skins besides "default": each name is looked up and the
    /// total is compared, so a skin added to the rig must be added here too.
    /// </summary>
    static readonly string[] Skins =
    {
        "StumpyPete", "Assassin", "PamelaFrost-05", "BuckMatthews", "Commander-Darkstrike", "ChuckMatthews",
        "TurboTed-Blue", "Commander-Icestrike", "MetalMan-Green", "PamelaFrost-04", "Commander-Stonestrike",
        "DuckMatthews", "Dummy", "Fletch", "GabrielCaine", "MetalMan", "PamelaFrost", "PamelaFrost-02",
        "TurboTed-Green", "MetalMan-Blue", "PamelaFrost-03", "BeardyBuck", "TruckMatthews", "TurboTed",
        "Commander-Firestrike", "MetalMan-Red", "YoungBuck",
    };

    /// <summary>
    /// Each name must also stand in Skins, because the face check walks that list and would pass
    /// over a name found only here.
    /// </summary>
    static readonly string[] Roster =
    {
        "YoungBuck", "BuckMatthews", "ChuckMatthews", "DuckMatthews", "TruckMatthews", "BeardyBuck", "GabrielCaine",
        "PamelaFrost", "PamelaFrost-02", "PamelaFrost-03", "PamelaFrost-04", "PamelaFrost-05", "TurboTed-Green",
    };

    static readonly string[] BodyAnimations =
    {
        "idle", "run", "run2", "walk", "crouchIdle", "crouchWalk", "jump", "jump2", "jump3", "falling", "roll", "land",
        "wallIdle", "wallJump", "climbIdle", "climbUp", "climbDown", "pushIdle", "push", "pullIdle", "pull", "swim",
        "swimIdle", "edgeClimb", "edgeIdle", "skid", "celebration", "hit1", "hitBig", "floorGetUp",
    };

    // track 1: arms and the weapon only, so the body animation underneath still shows
    static readonly string[] ArmAnimations =
    {
        "reset", "pistolNearIdle", "pistolNearShoot", "machineGunIdle", "machineGunShoot", "machineGunReload",
        "gunIdle", "gunShoot", "gunReload1", "punch1", "punch2", "punch3", "meleeIdle", "meleeSwing1", "meleeSwing2",
        "meleeSwing3",
    };

    /// <summary>
    /// These strokes also key the legs, so they are kept out of ArmAnimations, whose entries may
    /// not.
    /// </summary>
    static readonly string[] FullBodyAnimations =
    {
        "punch1-fullBody", "punch2-fullBody", "punch3-fullBody",
        "meleeSwing1-fullBody", "meleeSwing2-fullBody", "meleeSwing3-fullBody",
    };

    /// <summary>
    /// Track 1 animations may key these bones freely. The shoulders are left out because they are
    /// allowed rotation only.
    /// </summary>
    static readonly string[] ArmBones = { "arm_upper_near", "arm_lower_near", "hand_near", "arm_upper_far", "arm_lower_far", "hand_far" };

    // graph (and skeleton) name, the suffix of its hurt and death clips
    public static readonly TheoryData<string, string> EnemyGraphs = new()
    {
        { "zombie_unarmed", "Unarmed" }, { "zombie_crawling", "Crawling" }, { "zombie_defensive", "Defensive" },
        { "zombie_melee", "Melee" }, { "zombie_ranged", "Ranged" }, { "boss", "Hulk" },
    };

    static string SkeletonDir => SkeletonData.ContentDirectory;
    /// <summary>
    /// The art folder lies beside the skeleton folder. The trailing slash must go first:
    /// GetDirectoryName of "content/skeletons/" is "content/skeletons", while without the slash it
    /// is "content".
    /// </summary>
    static string ArtDir => Path.Combine(Path.GetDirectoryName(SkeletonDir.TrimEnd('/'))!, "art");

    /// <summary>
    /// Each access loads the file again, so tests that need the data more than once keep it in a
    /// local.
    /// </summary>
    static SkeletonData Player => SkeletonData.LoadFile(Path.Combine(SkeletonDir, "player.json"));

    [Fact]
    public void Player_rig_has_every_skin_animation_and_bone_the_game_names()
    {
        var data = Player;
        Assert.Equal("player", data.atlasName);
        foreach (var s in Skins) Assert.True(data.FindSkin(s) != null, $"skin {s}");
        // The lookups above prove that no skin is missing; this count proves that the rig has no
        // extra one.
        Assert.Equal(Skins.Length, data.skins.Count(s => s.name != "default"));
        foreach (var a in BodyAnimations.Concat(ArmAnimations).Concat(FullBodyAnimations))
            Assert.True(data.FindAnimation(a) is { Duration: > 0 }, $"animation {a}");
        foreach (var b in new[] { "neck", "arm_upper_far", "arm_upper_near", "muzzle_pistol", "muzzle_machinegun", "muzzle_gun" })
            Assert.True(data.FindBone(b) != null, $"bone {b}");
    }

    [Fact]
    public void Player_rig_keeps_every_bone_and_animation_of_the_stand_in()
    {
        var standIn = Path.Combine(SkeletonDir, "player_standin.json");
        if (!File.Exists(standIn)) return; // nothing to keep yet on this branch
        var old = SkeletonData.LoadFile(standIn);
        var data = Player;
        foreach (var b in old.bones) Assert.True(data.FindBone(b.name) != null, $"bone {b.name}");
        foreach (var a in old.animations) Assert.True(data.FindAnimation(a.name) != null, $"animation {a.name}");
        foreach (var s in old.slots) Assert.True(data.FindSlot(s.name) != null, $"slot {s.name}");
    }

    [Fact]
    public void Arm_animations_leave_the_body_to_track_0()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SkeletonDir, "player.json")));
        var anims = doc.RootElement.GetProperty("animations");
        var arm = new HashSet<string>(ArmBones);
        foreach (var name in ArmAnimations)
        {
            // An animation without a "bones" block moves no bone and passes. A missing animation
            // makes GetProperty throw, so it cannot slip through.
            if (!anims.GetProperty(name).TryGetProperty("bones", out var bones)) continue;
            foreach (var bone in bones.EnumerateObject())
            {
                if (arm.Contains(bone.Name)) continue;
                // a gun may hold the shoulders upright; where they are stays the body's
                Assert.True(bone.Name == "shoulders", $"{name} keys body bone {bone.Name}");
                // The exact comparison refuses any other channel on the shoulders, such as a
                // translation, which would override where the body animation puts them.
                Assert.Equal(new[] { "rotate" }, bone.Value.EnumerateObject().Select(p => p.Name).ToArray());
            }
        }
        // the standing strokes move the body too
        var data = Player;
        // One thigh stands for the whole body here: a stroke that keys it is taken to move the
        // legs.
        foreach (var name in FullBodyAnimations)
            Assert.True(data.FindAnimation(name)!.KeysBone(data.FindBone("thigh_near")!.index), name);
    }

    [Fact]
    public void Guns_stay_level_whatever_the_body_does()
    {
        // running leans, swimming lies flat, rolling turns over: the pistol still points ahead
        var data = Player;
        // Each pair samples a body animation at a moment when the torso is posed differently, with
        // the same pistol animation laid over it.
        foreach (var (body, time) in new[] { ("idle", 0.4f), ("run", 0.1f), ("run2", 0.3f), ("swim", 0.3f), ("roll", 0.2f), ("falling", 0.2f) })
        {
            var sk = new Skeleton(data);
            var state = new AnimationState(data);
            state.SetAnimation(0, body, true);
            state.SetAnimation(1, "pistolNearIdle", true);
            state.Update(time);
            state.Apply(sk);
            // DeltaAngle takes the shortest way round, so a muzzle at 359 degrees counts as one
            // degree off and not as 359.
            Assert.InRange(Mathf.DeltaAngle(sk.FindBone("muzzle_pistol")!.worldRotation, 0f), -3f, 3f);
        }
    }

    [Fact]
    public void Every_attachment_of_every_rig_names_a_region_of_its_atlas()
    {
        var files = Directory.GetFiles(SkeletonDir, "*.json").Where(f => !f.EndsWith("_standin.json", StringComparison.Ordinal)).ToArray();
        Assert.Contains(files, f => Path.GetFileName(f) == "player.json");
        // The expected files are checked by name first, because the loop below would pass on a
        // folder that lacks them.
        foreach (var (graph, _) in EnemyGraphs.Select(d => ((string)d[0], (string)d[1])))
            Assert.Contains(files, f => Path.GetFileName(f) == graph + ".json");
        foreach (var file in files)
        {
            var data = SkeletonData.LoadFile(file); // accepted by the loader as a whole
            var regions = RegionNames(data.atlasName);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            int count = 0;
            foreach (var skin in doc.RootElement.GetProperty("skins").EnumerateObject())
                foreach (var slot in skin.Value.EnumerateObject())
                    foreach (var att in slot.Value.EnumerateObject())
                    {
                        // An attachment without a "region" entry uses its own name as the region,
                        // so an attachment "head" with no entry needs a region "head".
                        string region = att.Value.TryGetProperty("region", out var r) ? r.GetString()! : att.Name;
                        Assert.True(regions.Contains(region), $"{Path.GetFileName(file)} skin {skin.Name} slot {slot.Name}: no region {region} in atlas {data.atlasName}");
                        count++;
                    }
            // A file whose skins hold no attachments would satisfy the region check without
            // testing anything.
            Assert.True(count > 0, $"{Path.GetFileName(file)}: no attachments");
        }
    }

    [Fact]
    public void Every_skin_has_a_look_of_its_own_and_the_roster_differs_in_the_face()
    {
        var data = Player;
        var looks = new Dictionary<string, string>();
        var heads = new HashSet<string>();
        foreach (var s in Skins)
        {
            var sk = new Skeleton(data);
            sk.SetSkin(s);
            // The look joins region and horizontal scale slot by slot, with "-" for an empty slot.
            // Two skins that share all regions but differ in one scaleX therefore count as
            // different.
            string look = string.Join("|", sk.slots.Select(slot => slot.Attachment is { } a ? $"{a.region}*{a.scaleX}" : "-"));
            Assert.False(looks.TryGetValue(look, out var twin), $"{s} looks exactly like {twin}");
            looks[look] = s;
            // Add returns false for a region already in the set, so the assertion fails on the
            // second roster skin with that head. Skins outside the roster may share one.
            if (Roster.Contains(s)) Assert.True(heads.Add(sk.FindSlot("head")!.Attachment!.region), $"{s} shares its head");
        }
    }

    [Fact]
    public void Standing_character_is_about_2_2_units_tall_with_the_feet_at_the_origin()
    {
        // No animation is applied, so the size measured is that of the setup pose.
        var sk = new Skeleton(Player);
        sk.SetSkin("YoungBuck");
        var (bottom, top) = VerticalExtent(sk);
        Assert.InRange(bottom, -0.1f, 0.05f);
        Assert.InRange(top - bottom, 2.0f, 2.4f);
    }

    [Fact]
    public void Muzzles_follow_the_aimed_arm()
    {
        var data = Player;
        var sk = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "idle", true);
        state.SetAnimation(1, "pistolNearIdle", true);
        state.Update(0.2f);
        state.Apply(sk);
        var shoulder = sk.FindBone("arm_upper_near")!;
        var muzzle = sk.FindBone("muzzle_pistol")!;
        // level: straight ahead at shoulder height
        Assert.True(muzzle.worldX > shoulder.worldX + 0.5f);
        Assert.InRange(muzzle.worldY - shoulder.worldY, -0.35f, 0.35f);
        Assert.InRange(Mathf.DeltaAngle(muzzle.worldRotation, 0f), -15f, 15f);

        foreach (var (aim, up) in new[] { (135f, true), (225f, false) })
        {
            // The aim is written after Apply, which would otherwise pose these bones again. The
            // muzzle is read straight afterwards, so its world values must follow a changed parent
            // rotation without another call.
            foreach (var b in new[] { "neck", "arm_upper_far", "arm_upper_near" }) sk.FindBone(b)!.rotation = aim;
            Assert.True(muzzle.worldX > shoulder.worldX + 0.3f, $"aim {aim}: muzzle in front");
            Assert.True(up ? muzzle.worldY > shoulder.worldY + 0.3f : muzzle.worldY < shoulder.worldY - 0.3f, $"aim {aim}: muzzle {(up ? "above" : "below")}");
            // The expected muzzle angle is 180 minus the aim: 135 gives 45 degrees up and 225
            // gives 45 degrees down, each within 20 degrees.
            Assert.InRange(Mathf.DeltaAngle(muzzle.worldRotation, up ? 45f : -45f), -20f, 20f);
        }
    }

    [Theory]
    // a one-shot whose completion starts the next animation ends where that one begins
    [InlineData("edgeClimb", "idle")]
    [InlineData("land", "idle")]
    [InlineData("skid", "idle")]
    [InlineData("hit1", "idle")]
    [InlineData("hitBig", "floorGetUp")]
    [InlineData("floorGetUp", "idle")]
    [InlineData("jump", "falling")]
    [InlineData("wallJump", "falling")]
    public void One_shot_ends_where_what_follows_begins(string oneShot, string next)
    {
        var data = Player;
        // Poses a fresh skeleton at one moment of an animation and returns the hip's position,
        // with the height of the neck bone standing for the head.
        Vector2 Hip(string anim, float time, out float head)
        {
            var sk = new Skeleton(data);
            var state = new AnimationState(data);
            // Looping is off so that a time equal to the duration shows the last pose instead of
            // wrapping to the first.
            state.SetAnimation(0, anim, false);
            state.Update(time);
            state.Apply(sk);
            var h = sk.FindBone("neck")!;
            head = h.worldY;
            return new Vector2(sk.FindBone("hip")!.worldX, sk.FindBone("hip")!.worldY);
        }
        var end = Hip(oneShot, data.FindAnimation(oneShot)!.Duration, out float endHead);
        var start = Hip(next, 0f, out float startHead);
        // Both the hip and the head must match within 0.15 units, since a body can keep its hip in
        // place and still snap upright when the next animation starts.
        Assert.True(Vector2.Distance(end, start) < 0.15f, $"{oneShot} ends at {end}, {next} starts at {start}");
        Assert.InRange(endHead - startHead, -0.15f, 0.15f);
    }

    [Fact]
    public void A_jump_lasts_its_whole_arc()
    {
        // the default jump is in the air about 1.15 s; ending sooner would turn it into a fall that
        // drops the carried speed
        Assert.True(Player.FindAnimation("jump")!.Duration >= 1.15f);
    }

    [Fact]
    public void The_sword_bone_runs_along_the_drawn_blade()
    {
        // the melee hit box follows this bone, so it must cover the blade in every stroke
        var data = Player;
        // The rest pose and a moment inside each of three strokes are sampled, one of them from
        // the full-body set.
        foreach (var (anim, time) in new[] { ("meleeIdle", 0f), ("meleeSwing1", 0.1f), ("meleeSwing2-fullBody", 0.17f), ("meleeSwing3", 0.3f) })
        {
            var sk = new Skeleton(data);
            var state = new AnimationState(data);
            state.SetAnimation(0, "idle", true);
            state.SetAnimation(1, anim, false);
            state.Update(time);
            state.Apply(sk);
            var weapon = sk.FindSlot("weapon")!;
            Assert.Equal("sword", weapon.AttachmentName);
            var m = weapon.AttachmentToSkeleton();
            // The matrix's first row is where the attachment's x axis points, so its angle is the
            // direction in which the blade is drawn.
            float blade = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            var bone = sk.FindBone("sword")!;
            Assert.InRange(Mathf.DeltaAngle(bone.worldRotation, blade), -1f, 1f);
            // The third row holds the translation, which is where the attachment's own origin
            // lands; the bone must start within 0.05 units of it.
            Assert.True(Vector2.Distance(new Vector2(bone.worldX, bone.worldY), new Vector2(m.M31, m.M32)) < 0.05f, $"{anim}: the bone starts at the grip");
        }
    }

    [Fact]
    public void Running_and_walking_mark_each_footfall()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SkeletonDir, "player.json")));
        var anims = doc.RootElement.GetProperty("animations");
        foreach (var name in new[] { "run", "run2", "walk" })
        {
            // Events with other names are filtered out, so they may be added without breaking this
            // test.
            var feet = anims.GetProperty(name).GetProperty("events").EnumerateArray()
                .Where(e => e.GetProperty("name").GetString() == "footstep").Select(e => e.GetProperty("string").GetString()).ToArray();
            // The array must match exactly: one step for each foot in a cycle, the left one listed
            // first.
            Assert.Equal(new[] { "left", "right" }, feet);
        }
    }

    [Theory]
    [MemberData(nameof(EnemyGraphs))]
    public void Enemy_graph_has_the_parameters_and_clips_the_controller_reads(string name, string clipSuffix)
    {
        // The directory is static and could keep a value from earlier use, so it is cleared before
        // Find looks the graph up.
        RuntimeAnimatorController.ContentDirectory = null;
        var graph = RuntimeAnimatorController.Find(name);
        var parameters = graph.Parameters.Select(p => p.name).ToArray();
        foreach (var p in new[] { "velocity", "canAttack", "isHurt", "isDead", "isGameOver" }) Assert.Contains(p, parameters);
        // Hurt and death clips carry the enemy's suffix, so the boss needs "HurtHulk" and
        // "DieHulk". The other three names are shared by all the graphs.
        foreach (var clip in new[] { "Idle", "Walk", "Attack", "Hurt" + clipSuffix, "Die" + clipSuffix })
            Assert.True(graph.FindClip(clip) is { length: > 0 }, $"{name}: clip {clip}");
        var skeleton = SkeletonData.LoadFile(Path.Combine(SkeletonDir, name + ".json"));
        // The skeleton spells idle, walk and attack in lower case where the graph's clips are
        // capitalised, but the suffixed names are the same in both.
        foreach (var a in new[] { "idle", "walk", "attack", "Hurt" + clipSuffix, "Die" + clipSuffix })
            Assert.True(skeleton.FindAnimation(a) != null, $"{name}: animation {a}");
    }

    [Fact]
    public void Burst_shield_graph_plays_the_shieldless_set_on_the_shielded_zombie()
    {
        RuntimeAnimatorController.ContentDirectory = null;
        var graph = RuntimeAnimatorController.Find("zombie_defensive_unarmed");
        foreach (var clip in new[] { "Idle", "Walk", "Attack", "HurtUnarmed", "DieUnarmed" })
            Assert.True(graph.FindClip(clip) is { length: > 0 }, clip);
        // The shieldless graph is played on the skeleton of the shielded zombie, so that one file
        // must contain both sets of animations.
        var skeleton = SkeletonData.LoadFile(Path.Combine(SkeletonDir, "zombie_defensive.json"));
        var shield = skeleton.FindSlot("shield")!;
        var sk = new Skeleton(skeleton);
        var state = new AnimationState(skeleton);
        state.SetAnimation(0, "walkUnarmed", true);
        state.Update(0.5f);
        state.Apply(sk);
        // The shield must be missing from the pose but still present in the slot's setup data,
        // which shows that the animation hides it and that the rig has not lost it.
        Assert.Null(sk.slots[shield.index].Attachment);
        Assert.Equal("shield", shield.attachmentName);
    }

    [Theory]
    // the distance at which each stops to attack; its blow must reach a player (0.4 half wide) standing there
    [InlineData("zombie_unarmed", 3.8f)]
    [InlineData("zombie_crawling", 3.8f)]
    [InlineData("zombie_defensive", 4f)]
    [InlineData("zombie_melee", 3.8f)]
    [InlineData("boss", 8f)]
    public void Attack_reaches_a_player_standing_where_the_zombie_stopped(string skeleton, float attackDistance)
    {
        var data = SkeletonData.LoadFile(Path.Combine(SkeletonDir, skeleton + ".json"));
        float reach = float.MinValue;
        // Each sample builds a new skeleton and state and jumps straight to its time, so no pose
        // depends on the one before. The furthest right edge over the whole attack is kept.
        for (float t = 0; t < data.FindAnimation("attack")!.Duration; t += 0.05f)
        {
            var sk = new Skeleton(data);
            var state = new AnimationState(data);
            state.SetAnimation(0, "attack", true);
            state.Update(t);
            state.Apply(sk);
            reach = Math.Max(reach, HorizontalExtent(sk).right);
        }
        // The near limit is the player's closer edge: for 3.8 the reach must lie between 3.4 and
        // 6.3, and for the boss at 8 between 7.6 and 10.5.
        Assert.InRange(reach, attackDistance - 0.4f, attackDistance + 2.5f);
    }

    [Fact]
    public void Patrol_enemy_has_the_animations_it_plays()
    {
        var data = SkeletonData.LoadFile(Path.Combine(SkeletonDir, "patrol.json"));
        foreach (var a in new[] { "walk2", "hit1", "hitBig", "reset" }) Assert.True(data.FindAnimation(a) is { Duration: > 0 }, a);
        // the walk runs through the four pictures
        var sk = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "walk2", true);
        var seen = new HashSet<string>();
        // Here one state advances step by step. Forty steps of 1/64 s make 0.625 s, within which
        // the walk must have shown all four pictures.
        for (int i = 0; i < 40; i++)
        {
            state.Update(1 / 64f);
            state.Apply(sk);
            seen.Add(sk.FindSlot("body")!.AttachmentName!);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Ranged_zombie_lets_go_of_its_lump_when_the_bullet_is_fired()
    {
        // the controller fires a quarter of the death clip's length after the attack starts
        var data = SkeletonData.LoadFile(Path.Combine(SkeletonDir, "zombie_ranged.json"));
        // The fire time depends on the death animation's length, so retiming "DieRanged" also
        // moves the moment at which the attack must release the lump.
        float fireTime = 0.25f * data.FindAnimation("DieRanged")!.Duration;
        var slot = data.FindSlot("projectile")!.index;
        // Returns the attachment in the projectile slot at a given time of the attack, or null
        // once the slot is empty.
        string? Held(float t)
        {
            var sk = new Skeleton(data);
            var state = new AnimationState(data);
            state.SetAnimation(0, "attack", true);
            state.Update(t);
            state.Apply(sk);
            return sk.slots[slot].AttachmentName;
        }
        // The two samples enclose the release: the lump is still held 0.05 s before the shot and
        // gone 0.01 s after it.
        Assert.Equal("projectile", Held(fireTime - 0.05f));
        Assert.Null(Held(fireTime + 0.01f));
    }

    [Fact]
    public void Zombie_graph_walks_attacks_hurts_and_stays_dead_through_a_stopped_level()
    {
        FrameLoop.ResetAll();
        RuntimeAnimatorController.ContentDirectory = null;
        var zombie = new GameObject("Zombie Unarmed");
        var skeleton = zombie.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataName = "zombie_unarmed";
        // The animator sits on the same object as the skeleton, and Expect confirms that a change
        // of graph state reaches the skeleton's track 0.
        var animator = zombie.AddComponent<Animator>();
        animator.runtimeAnimatorController = RuntimeAnimatorController.Find("zombie_unarmed");
        void Frames(int n) { for (int i = 0; i < n; i++) FrameLoop.Frame(1 / 64f); }
        // Checks the graph's state and the animation being played separately, since a state could
        // be entered without its animation starting.
        void Expect(string state, string animation)
        {
            Assert.True(animator.GetCurrentAnimatorStateInfo().IsName(state), $"expected state {state}");
            Assert.Equal(animation, skeleton.AnimationState.GetCurrent(0)!.Animation.name);
        }

        Frames(2);
        Expect("Idle", "idle");
        // Each step sets parameters, runs two frames and only then checks, because the graph
        // reacts when a frame is run and not when a value is set.
        animator.SetFloat("velocity", 0.2f);
        Frames(2);
        Expect("Walk", "walk");
        animator.SetBool("canAttack", true);
        animator.SetFloat("velocity", 0f);
        Frames(2);
        Expect("Attack", "attack");
        animator.SetBool("isHurt", true);
        // The attack flag is dropped together with the hurt, so that the zombie settles in Idle
        // once the hurt flag is cleared, with velocity already at 0.
        animator.SetBool("canAttack", false);
        Frames(2);
        Expect("Hurt", "HurtUnarmed");
        animator.SetBool("isHurt", false);
        Frames(2);
        Expect("Idle", "idle");
        animator.SetBool("isDead", true);
        Frames(2);
        Expect("Dead", "DieUnarmed");
        // the stopped level clears "isDead" and sets "isGameOver": a dead zombie does not get up
        animator.SetBool("isDead", false);
        animator.SetBool("isGameOver", true);
        // Thirty frames, nearly half a second, leave time for a late transition out of Dead to
        // show itself.
        Frames(30);
        Expect("Dead", "DieUnarmed");
    }

    [Fact]
    public void Zombie_graph_walks_again_after_a_continue()
    {
        // "isGameOver" is never cleared; the graph must not hold a zombie idle on it
        FrameLoop.ResetAll();
        RuntimeAnimatorController.ContentDirectory = null;
        var zombie = new GameObject("Zombie Melee");
        var skeleton = zombie.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataName = "zombie_melee";
        var animator = zombie.AddComponent<Animator>();
        animator.runtimeAnimatorController = RuntimeAnimatorController.Find("zombie_melee");
        // The flag is set before the first frame and stays set, so the Walk expected at the end
        // must be reached in spite of it.
        animator.SetBool("isGameOver", true);
        for (int i = 0; i < 4; i++) FrameLoop.Frame(1 / 64f);
        animator.SetFloat("velocity", 0.2f);
        for (int i = 0; i < 4; i++) FrameLoop.Frame(1 / 64f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Walk"));
    }

    /// <summary>
    /// Collects the names under "regions" in the atlas JSON; a missing atlas file makes the calling
    /// test fail by exception.
    /// </summary>
    static HashSet<string> RegionNames(string atlas)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtDir, atlas + ".json")));
        return doc.RootElement.GetProperty("regions").EnumerateObject().Select(p => p.Name).ToHashSet();
    }

    /// <summary>
    /// Finds the leftmost and rightmost points of what the skeleton draws in its current pose, in
    /// skeleton units. The caller must have applied the pose already.
    /// </summary>
    static (float left, float right) HorizontalExtent(Skeleton sk)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtDir, sk.data.atlasName + ".json")));
        var regions = doc.RootElement.GetProperty("regions");
        // The limits start inverted so that the first corner replaces both; a skeleton that draws
        // nothing returns them unchanged.
        float left = float.MaxValue, right = float.MinValue;
        foreach (var slot in sk.drawOrder)
        {
            if (slot.Attachment is not { } att) continue;
            var r = regions.GetProperty(att.region);
            // Atlas sizes are in pixels, at 64 to the unit, so a region 128 wide spans 2 units.
            float w = r.GetProperty("w").GetSingle() / 64f, h = r.GetProperty("h").GetSingle() / 64f;
            // The pivot is a fraction of the region's size and lies at the attachment's origin:
            // with a width of 2 and pivotX 0.5, x runs from -1 to 1.
            float x0 = -r.GetProperty("pivotX").GetSingle() * w, y0 = -r.GetProperty("pivotY").GetSingle() * h;
            var m = slot.AttachmentToSkeleton();
            // All four corners are needed because a rotated attachment can have any of them as its
            // outermost point.
            foreach (var (x, y) in new[] { (x0, y0), (x0 + w, y0), (x0, y0 + h), (x0 + w, y0 + h) })
            {
                // Points are row vectors, so x goes through the first row, y through the second,
                // and the third adds the translation.
                float wx = x * m.M11 + y * m.M21 + m.M31;
                left = Math.Min(left, wx);
                right = Math.Max(right, wx);
            }
        }
        return (left, right);
    }

    /// <summary>
    /// The same walk over the drawn slots as HorizontalExtent, but for height; a change to the
    /// scale or the pivot rule must be made in both.
    /// </summary>
    static (float bottom, float top) VerticalExtent(Skeleton sk)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ArtDir, sk.data.atlasName + ".json")));
        var regions = doc.RootElement.GetProperty("regions");
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var slot in sk.drawOrder)
        {
            if (slot.Attachment is not { } att) continue;
            var r = regions.GetProperty(att.region);
            float w = r.GetProperty("w").GetSingle() / 64f, h = r.GetProperty("h").GetSingle() / 64f;
            float x0 = -r.GetProperty("pivotX").GetSingle() * w, y0 = -r.GetProperty("pivotY").GetSingle() * h;
            var m = slot.AttachmentToSkeleton();
            foreach (var (x, y) in new[] { (x0, y0), (x0 + w, y0), (x0, y0 + h), (x0 + w, y0 + h) })
            {
                // The second column gives the height: for a quarter turn with M12 = 1 and M22 = 0,
                // the corner (1, 0) lands one unit above M32.
                float wy = x * m.M12 + y * m.M22 + m.M32;
                bottom = Math.Min(bottom, wy);
                top = Math.Max(top, wy);
            }
        }
        return (bottom, top);
    }
}
