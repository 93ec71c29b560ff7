/*
 * Exercises skeletal animation from whole game frames down to single poses. Most tests spawn a
 * small fixture skeleton, start animations on numbered tracks of its AnimationState, step the
 * engine with Frames, then compare bones, slots, track times or a log filled by callbacks. A few
 * skip the game loop: they parse inline JSON and call Update and Apply on the state themselves, or
 * pose a bare Skeleton. Expected values are worked out by hand from the fixture's setup pose and
 * keys, so changing the fixture's timing or angles shifts the numbers here.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Animation;

namespace Gravewood.Engine.Tests.Animation;

/// <summary>
/// A frame is 1/64 s, a power of two, so frame counts add up to exact float times: 16 frames are
/// 0.25 s with no rounding. Many checks sit one frame either side of a boundary and rely on that.
/// </summary>
public class SkeletonAnimationTests : EngineTest
{
    /// <summary>
    /// Plays the part of game code that steers a bone by hand. It writes in LateUpdate so that its
    /// value lands on top of the frame's animated pose; the null check covers the time before a
    /// bone has been assigned.
    /// </summary>
    sealed class Aimer : Behaviour
    {
        public Bone? bone;
        public float angle;
        protected internal override void LateUpdate() { if (bone != null) bone.rotation = angle; }
    }

    /// <summary>
    /// A skin change must touch only what the slots show. No frame is stepped after the snapshot,
    /// so a difference in rotation or track time could come only from SetSkin or SetAttachment.
    /// </summary>
    [Fact]
    public void Skin_change_swaps_attachments_and_keeps_pose_tracks_and_code_set_attachments()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        var run = state.SetAnimation(0, "run", true);
        Frames(8); // 0.125 s into "run": hip turned 10 degrees
        var hip = sa.skeleton.FindBone("hip")!;
        float rotation = hip.rotation, time = run.TrackTime;
        // The gun is put in the hand by code, not by a key, before the skin changes. Red must then
        // resolve that same attachment name again instead of falling back to the slot's setup
        // attachment.
        sa.skeleton.SetAttachment("hand", "gun");

        sa.skeleton.SetSkin("Red");

        Assert.Equal("torso-red", sa.skeleton.FindSlot("body")!.Attachment!.region);
        Assert.Equal("pistol", sa.skeleton.FindSlot("hand")!.Attachment!.region); // from the default skin underneath
        Assert.Equal(rotation, hip.rotation);
        Assert.Same(run, state.GetCurrent(0));
        Assert.Equal(time, run.TrackTime);
        sa.skeleton.SetSkin("Blue");
        Assert.Equal("torso-blue", sa.skeleton.FindSlot("body")!.Attachment!.region);
        // A failed change leaves the old skin in place: the unknown name throws, and Blue is still
        // the current skin afterwards.
        var err = Assert.Throws<ArgumentException>(() => sa.skeleton.SetSkin("Green"));
        Assert.Contains("Green", err.Message);
        Assert.Equal("Blue", sa.skeleton.Skin!.name);
    }

    /// <summary>
    /// The log checks both content and order. End for the replaced entry comes before anything from
    /// its successor, and no completion of the old loop slips through after it.
    /// </summary>
    [Fact]
    public void Replacing_an_entry_drops_its_callbacks_and_ends_it_once()
    {
        var sa = TinySkeleton.Spawn();
        var log = new List<string>();
        var run = sa.AnimationState.SetAnimation(0, "run", true);
        run.Complete += _ => log.Add("run complete");
        run.Event += (_, e) => log.Add("run " + e.name);
        run.End += _ => log.Add("run end");
        Frames(4); // 0.0625 s: the step at 0 has fired
        var idle = sa.AnimationState.SetAnimation(0, "idle", true);
        idle.Complete += _ => log.Add("idle complete");
        // 70 frames are about 1.09 s. Idle lasts 1 s, so it completes once, while run at 0.5 s a
        // cycle would have logged two completions had it stayed current.
        Frames(70); // past a second: run would have completed twice, idle once

        Assert.Equal(new[] { "run step", "run end", "idle complete" }, log);
    }

    /// <summary>
    /// Starting an animation from inside Complete changes the track while the state is still
    /// reporting on it. The new entry must survive that and play to its own completion, and the
    /// finished jump must not complete again.
    /// </summary>
    [Fact]
    public void A_completion_callback_may_start_the_next_animation_on_its_own_track()
    {
        // the big-hit pattern: the completion of one one-shot starts another
        var sa = TinySkeleton.Spawn();
        var log = new List<string>();
        var jump = sa.AnimationState.SetAnimation(0, "jump", false);
        jump.Complete += _ =>
        {
            log.Add("jump complete");
            var punch = sa.AnimationState.SetAnimation(0, "punch1", false);
            punch.Complete += _ => log.Add("punch complete");
        };
        Frames(64);
        Assert.Equal(new[] { "jump complete", "punch complete" }, log);
        // A finished one-shot with nothing queued behind it stays current, so the track still
        // reports punch1 rather than null.
        Assert.Equal("punch1", sa.AnimationState.GetCurrent(0)!.Animation.name);
    }

    /// <summary>
    /// With a time scale of 2 the same frames cover about 4 s of track time, which holds eight
    /// cycles of 0.5 s. The one-shot row runs just as long as the first but may report only its
    /// single end.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 4)]   // "run" lasts 0.5 s: four cycles end in 2 s
    [InlineData(true, 2f, 8)]
    [InlineData(false, 1f, 1)]  // a one-shot completes once and holds its last pose
    public void Completion_fires_once_per_loop_cycle(bool loop, float timeScale, int expected)
    {
        var sa = TinySkeleton.Spawn();
        var e = sa.AnimationState.SetAnimation(0, "run", loop);
        e.TimeScale = timeScale;
        var at = new List<float>();
        e.Complete += x => at.Add(x.TrackTime);
        // The extra frame carries the track past the last boundary, so the completion due at
        // exactly 2 s is counted whichever side of the step it falls on.
        Frames(128 + 1);
        Assert.Equal(expected, at.Count);
        // TrackTime runs on across loops instead of wrapping, so completion i is due at 0.5 * (i +
        // 1). It may be noticed up to one step late, and a step is Dt times the entry's own scale.
        for (int i = 0; i < at.Count; i++) Assert.InRange(at[i], 0.5f * (i + 1), 0.5f * (i + 1) + Dt * timeScale);
    }

    /// <summary>
    /// Run has event keys at 0 and 0.25 s. 65 frames reach 1.016 s, so keys fall due at 0, 0.25,
    /// 0.5, 0.75 and 1 s, five in all, the last being the first key of the third cycle.
    /// </summary>
    [Fact]
    public void Events_fire_in_the_frame_their_time_is_reached_every_cycle()
    {
        var sa = TinySkeleton.Spawn();
        var e = sa.AnimationState.SetAnimation(0, "run", true);
        var fired = new List<(float time, int value, float at)>();
        e.Event += (entry, ev) => fired.Add((ev.time, ev.Int, entry.TrackTime));
        Frames(64 + 1); // two cycles of 0.5 s

        Assert.Equal(new[] { (0f, 1), (0.25f, 2), (0f, 1), (0.25f, 2), (0f, 1) }, fired.ConvertAll(f => (f.time, f.value)));
        // An event's own time is its place in the animation and starts over each cycle, while the
        // entry's TrackTime keeps growing. The fourth event, for example, has key time 0.25 but is
        // due at track time 0.75.
        for (int i = 0; i < fired.Count; i++)
        {
            float due = 0.25f * i; // in track time
            Assert.InRange(fired[i].at, due, due + Dt);
        }
    }

    [Fact]
    public void Events_carry_the_declared_defaults_unless_the_key_overrides_them()
    {
        var sa = TinySkeleton.Spawn();
        AnimationEvent? got = null;
        sa.AnimationState.SetAnimation(0, "jump", false).Event += (_, ev) => got = ev;
        Frames(32);
        Assert.NotNull(got);
        Assert.Equal(("shout", 0, 0f, "hey"), (got!.name, got.Int, got.Float, got.String));
    }

    /// <summary>
    /// The first punch replaces whatever is on track 1 and the other two queue behind it. A delay
    /// of 0 means start when the entry before ends, not start now.
    /// </summary>
    [Fact]
    public void Queued_entries_play_in_order_each_after_the_one_before()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        var log = new List<string>();
        foreach (var n in new[] { "punch1", "punch2", "punch3" })
        {
            var e = n == "punch1" ? state.SetAnimation(1, n, false) : state.AddAnimation(1, n, false, 0f);
            e.Complete += x => log.Add($"{x.Animation.name} done");
            e.End += x => log.Add($"{x.Animation.name} end");
        }
        var names = new List<string>();
        for (int f = 0; f < 64; f++)
        {
            Frames(1);
            var cur = state.GetCurrent(1)!.Animation.name;
            // Only changes are recorded, so the list holds the order of playing. An entry that
            // came back or was skipped would show up in it.
            if (names.Count == 0 || names[^1] != cur) names.Add(cur);
            if (f == 14) Assert.Equal("punch1", cur); // 15/64 s < 0.25 s
            if (f == 16) Assert.Equal("punch2", cur); // 17/64 s > 0.25 s
        }
        Assert.Equal(new[] { "punch1", "punch2", "punch3" }, names);
        // Each entry completes before it ends, and both happen before the next one completes.
        // Punch3 has no end line because nothing replaces it and it goes on holding the track.
        Assert.Equal(new[] { "punch1 done", "punch1 end", "punch2 done", "punch2 end", "punch3 done" }, log);
    }

    /// <summary>
    /// Run starts 0.25 s after idle began, although idle lasts a full second, so a positive delay
    /// cuts in without waiting for the cycle to finish. On the empty track 1 the 0.5 s count from
    /// the moment of the call.
    /// </summary>
    [Fact]
    public void A_positive_delay_counts_from_the_start_of_the_entry_before_and_an_empty_track_waits_for_it()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        state.SetAnimation(0, "idle", true);
        var run = state.AddAnimation(0, "run", true, 0.25f);
        var aim = state.AddAnimation(1, "aim", false, 0.5f);
        Frames(15); // 0.234 s
        Assert.Equal("idle", state.GetCurrent(0)!.Animation.name);
        Assert.Equal(0f, aim.TrackTime);
        Frames(2); // 0.266 s
        Assert.Same(run, state.GetCurrent(0));
        // Frame 17 is at 17/64 s, one frame past the 0.25 s start, so run may have played at most
        // Dt. A larger value would mean that it had begun early.
        Assert.InRange(run.TrackTime, 0f, Dt);
        Frames(16); // 0.516 s
        Assert.InRange(aim.TrackTime, 0f, Dt);
    }

    /// <summary>
    /// A loop has no end of its own, so delay 0 is taken to the next cycle boundary. At 0.625 s run
    /// is in the cycle from 0.5 to 1 s, which puts the start of idle at 1 s: not yet at 62 frames,
    /// done by 65.
    /// </summary>
    [Fact]
    public void Queueing_behind_a_loop_starts_at_the_end_of_its_current_cycle()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        var run = state.SetAnimation(0, "run", true);
        Frames(40); // 0.625 s, in the second cycle
        var idle = state.AddAnimation(0, "idle", true, 0f);
        Frames(22); // 0.969 s
        Assert.Same(run, state.GetCurrent(0));
        Frames(3); // 1.016 s
        Assert.Same(idle, state.GetCurrent(0));
    }

    /// <summary>
    /// The queued punch never got to play, so neither its Complete nor its End may be heard. The
    /// entry that did play gets exactly one End, from ClearTrack.
    /// </summary>
    [Fact]
    public void Replacing_drops_the_queue_and_clearing_ends_the_track()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        state.SetAnimation(1, "punch1", false);
        var queued = state.AddAnimation(1, "punch2", false, 0f);
        bool queuedHeard = false;
        queued.Complete += _ => queuedHeard = true;
        queued.End += _ => queuedHeard = true;
        var aim = state.SetAnimation(1, "aim", true);
        int ends = 0;
        aim.End += _ => ends++;
        // 40 frames are 0.625 s, well past the 0.25 s at which punch2 would have taken over had
        // the queue survived.
        Frames(40);
        Assert.Same(aim, state.GetCurrent(1));
        state.ClearTrack(1);
        Frames(2);
        Assert.False(queuedHeard);
        Assert.Null(state.GetCurrent(1));
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Shows the order within a frame: the pose is applied first, then LateUpdate, then drawing. A
    /// value set there lasts for the frame, and the next pose starts again from the setup value
    /// instead of building on it.
    /// </summary>
    [Fact]
    public void A_bone_set_in_late_update_is_drawn_and_holds_until_the_next_pose()
    {
        var sa = TinySkeleton.Spawn();
        sa.AnimationState.SetAnimation(1, "aim", true); // keys the arm at -45 from setup
        var arm = sa.skeleton.FindBone("arm")!;
        var aimer = sa.gameObject.AddComponent<Aimer>();
        aimer.bone = arm;
        aimer.angle = 135f;
        Frames(3);
        Assert.Equal(135f, arm.rotation);
        Assert.Equal(135f, arm.worldRotation, 3); // hip is unturned: world follows the set value at once

        aimer.enabled = false;
        // This is the fourth frame, 0.0625 s in, so aim still holds its first key of -45; its next
        // one comes at 0.2 s.
        Frames(1);
        Assert.Equal(45f, arm.rotation, 3); // setup 90 + key -45
    }

    /// <summary>
    /// Run on track 0 keeps the hip because aim does not key it, while aim decides the arm and the
    /// hand slot.
    /// </summary>
    [Fact]
    public void A_higher_track_overrides_only_the_bones_it_keys()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        state.SetAnimation(0, "run", true);
        state.SetAnimation(1, "aim", true);
        Frames(16); // 0.25 s: run turns the hip 20; aim (stepped) holds the arm at -90 from 0.2 s
        var sk = sa.skeleton;
        Assert.Equal(20f, sk.FindBone("hip")!.rotation, 3);
        Assert.Equal(0f, sk.FindBone("arm")!.rotation, 3);
        Assert.Equal("gun", sk.FindSlot("hand")!.AttachmentName);
        Assert.Equal(Color.red, sk.FindSlot("hand")!.color);

        state.ClearTrack(1);
        Frames(1);
        // Clearing the track does not freeze its last pose. Run does not key the arm, so the next
        // frame puts it back to its setup rotation of 90, and the hand slot gets its setup
        // attachment and colour again.
        Assert.Equal(90f, sk.FindBone("arm")!.rotation, 3);
        Assert.Equal("fist", sk.FindSlot("hand")!.AttachmentName); // no animation keys the slot any more
        Assert.Equal(Color.white, sk.FindSlot("hand")!.color);
    }

    [Fact]
    public void Keys_interpolate_linearly_or_step_and_rotations_take_the_short_way()
    {
        // Key values are offsets from the setup pose. At 0.5 s the angle is halfway from 0 to 20,
        // and 170 + 10 gives 180.
        var data = SkeletonData.Parse("""
            { "bones": [ { "name": "root" }, { "name": "b", "parent": "root", "rotation": 170 } ],
              "animations": { "a": { "bones": { "b": {
                  "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 20 } ],
                  "translate": [ { "time": 0, "x": 0, "curve": "stepped" }, { "time": 1, "x": 4 }, { "time": 2, "x": 0 } ] } } } } }
            """, "keys.json");
        var sk = new Skeleton(data);
        var anim = data.FindAnimation("a")!;
        var b = sk.FindBone("b")!;
        anim.Apply(sk, 0.5f, 1f);
        Assert.Equal(180f, b.rotation, 3);
        // The stepped curve belongs to the key that starts the interval, so x stays 0 until 1 s,
        // where a linear one would read 2. The key at 1 s is linear, so 1.5 s gives 2, halfway
        // from 4 to 0.
        Assert.Equal(0f, b.x);
        anim.Apply(sk, 1.5f, 1f);
        Assert.Equal(2f, b.x, 4);
        // blending 170 towards -170 goes through 180, not through 0
        b.rotation = 170f;
        b.SetRotationBlended(-170f, 0.5f);
        Assert.Equal(180f, b.rotation, 3);
    }

    /// <summary>
    /// The hip starts at 2, its setup height of 1 plus the jump's 1, and settles near 1. The ranges
    /// leave room for the small hip movement of idle itself.
    /// </summary>
    [Fact]
    public void Changing_animation_cross_fades_over_the_default_mix()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        state.SetAnimation(0, "jump", false);
        Frames(32); // jump holds the hip at +1
        var hip = sa.skeleton.FindBone("hip")!;
        Assert.Equal(2f, hip.y, 3);
        var idle = state.SetAnimation(0, "idle", true);
        Assert.Equal(AnimationState.DefaultMixSeconds, idle.MixDuration);
        Frames(3); // 0.047 s of 0.1
        Assert.InRange(hip.y, 1.2f, 1.8f);
        Frames(4);
        // Seven frames are 0.109 s, just over the 0.1 s mix. Once the fade is over the entry lets
        // go of the one it came from.
        Assert.Null(idle.MixingFrom);
        Assert.InRange(hip.y, 1f, 1.05f);
    }

    /// <summary>
    /// The second change comes while jump is still fading out under idle, so the new fade has to
    /// start from that mixture and not from idle alone.
    /// </summary>
    [Fact]
    public void A_change_during_a_cross_fade_does_not_jump()
    {
        var sa = TinySkeleton.Spawn();
        var state = sa.AnimationState;
        var hip = sa.skeleton.FindBone("hip")!;
        state.SetAnimation(0, "jump", false);
        Frames(32);
        float last = hip.y, worst = 0f;
        state.SetAnimation(0, "idle", true);
        for (int f = 0; f < 12; f++)
        {
            if (f == 3) state.SetAnimation(0, "punch1", false); // keys no hip: the hip eases back to its setup height
            Frames(1);
            worst = Math.Max(worst, Math.Abs(hip.y - last));
            last = hip.y;
        }
        Assert.Equal(1f, hip.y, 4);
        // A linear fade of 1 unit over 0.1 s moves the hip about 0.16 a frame. Dropping the jump
        // at the second change would lose about 0.53 at once, so the 0.35 limit separates the two.
        Assert.True(worst < 0.35f, $"the hip jumped {worst} in one frame");
    }

    /// <summary>
    /// World values are read straight after a local one is set, with no update call between. The
    /// arm hangs 0.5 along the hip's x axis from (0, 1), so turning the hip by 90 moves it to (0,
    /// 1.5).
    /// </summary>
    [Fact]
    public void World_transform_follows_the_bones_and_flips()
    {
        var sk = new Skeleton(TinySkeleton.Data());
        var hip = sk.FindBone("hip")!;
        var arm = sk.FindBone("arm")!;
        Assert.Equal((0.5f, 1f, 90f), (arm.worldX, arm.worldY, arm.worldRotation));
        hip.rotation = 90f;
        Assert.Equal(0f, arm.worldX, 4);
        Assert.Equal(1.5f, arm.worldY, 4);
        // Compares the difference between angles, because 180 and -180 are the same direction and
        // either may be returned.
        Assert.Equal(0f, Mathf.DeltaAngle(180f, arm.worldRotation), 3);

        var p = arm.LocalToWorld(0.6f, 0f);
        var back = arm.WorldToLocal(p.X, p.Y);
        Assert.Equal(0.6f, back.X, 4);
        Assert.Equal(0f, back.Y, 4);
        // The result is the local angle that gives the wanted world angle: with the hip at 90, a
        // world rotation of 45 needs -45 here.
        arm.rotation = arm.WorldToLocalRotation(45f);
        Assert.Equal(45f, arm.worldRotation, 3);

        // The hip is turned back first because at 90 degrees the arm's world x is 0, and a
        // mirrored 0 would prove nothing.
        hip.rotation = 0f;
        sk.flipX = true;
        Assert.Equal(-0.5f, arm.worldX, 4);
        Assert.True(sk.flipX);
    }

    [Fact]
    public void Attachments_sit_on_their_bones_in_the_slot_colour_times_the_tint()
    {
        var sk = new Skeleton(TinySkeleton.Data());
        var hand = sk.FindSlot("hand")!;
        // the arm points up from (0.5, 1); the fist sits 0.6 along it
        var m = hand.AttachmentToSkeleton();
        // Transforming the origin gives the attachment's position. TransformNormal below leaves
        // out the translation and so gives only its direction.
        var pivot = Vector2.Transform(Vector2.Zero, m);
        Assert.Equal(0.5f, pivot.X, 4);
        Assert.Equal(1.6f, pivot.Y, 4);
        var along = Vector2.TransformNormal(Vector2.UnitX, m);
        Assert.Equal(0f, along.X, 4);
        Assert.Equal(1f, along.Y, 4);
        sk.SetAttachment("hand", "gun"); // turned back by -90: along the world x axis again
        along = Vector2.TransformNormal(Vector2.UnitX, hand.AttachmentToSkeleton());
        Assert.Equal(1f, along.X, 4);

        hand.color = new Color(1, 0, 0, 1);
        // Channels are multiplied, alpha included: red (1, 0, 0, 1) times the half-transparent
        // white gives (1, 0, 0, 0.5).
        sk.color = new Color(1, 1, 1, 0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), hand.DrawColor);
    }

    /// <summary>
    /// Frames still run at time scale 0 but add no track time. On resuming, the entry advances by
    /// one Dt from where it stood, without catching up on the 20 paused frames.
    /// </summary>
    [Fact]
    public void Paused_time_stands_the_skeleton_still()
    {
        var sa = TinySkeleton.Spawn();
        var e = sa.AnimationState.SetAnimation(0, "run", true);
        Frames(5);
        float t = e.TrackTime;
        Engine.Time.timeScale = 0f;
        Frames(20);
        Assert.Equal(t, e.TrackTime);
        Engine.Time.timeScale = 1f;
        Frames(1);
        Assert.Equal(t + Dt, e.TrackTime, 5);
    }

    /// <summary>
    /// The fields are set once on the template and carried to each instance, which then builds its
    /// own Skeleton from them. Sharing one would make both zombies move together.
    /// </summary>
    [Fact]
    public void Copies_get_their_own_skeleton_and_a_disabled_component_stands_still()
    {
        // Registered data is found by its name, tiny, so the component needs no skeleton file on
        // disk.
        SkeletonData.Register(TinySkeleton.Data());
        var template = GameObject.CreateTemplate("Zombie");
        var sa = template.AddComponent<SkeletonAnimation>();
        sa.skeletonDataName = "tiny";
        sa.initialSkinName = "Red";
        sa.AnimationName = "run";
        var a = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<SkeletonAnimation>()!;
        var b = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<SkeletonAnimation>()!;
        Assert.NotSame(a.skeleton, b.skeleton);
        Assert.Equal("Red", a.skeleton.Skin!.name);
        Assert.Equal("run", a.AnimationName);
        // Disabled before its first frame, so b's track must stand at exactly 0 while a advances
        // by four steps.
        b.enabled = false;
        Frames(4);
        Assert.Equal(4 * Dt, a.AnimationState.GetCurrent(0)!.TrackTime, 5);
        Assert.Equal(0f, b.AnimationState.GetCurrent(0)!.TrackTime);
    }

    /// <summary>
    /// Both skeletons finish punch1 at 0.25 s, inside the 20 frames. The exception from one is
    /// written to the log and must not stop the other's callback or escape from Frames.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_reported_and_other_skeletons_go_on()
    {
        var bad = TinySkeleton.Spawn("Bad");
        var good = TinySkeleton.Spawn("Good");
        bad.AnimationState.SetAnimation(0, "punch1", false).Complete += _ => throw new InvalidOperationException("boom");
        var g = good.AnimationState.SetAnimation(0, "punch1", false);
        bool heard = false;
        g.Complete += _ => heard = true;
        Frames(20);
        Assert.True(heard);
        Assert.Contains(Log.Recent, l => l.Contains("boom"));
    }

    /// <summary>
    /// The component tries again to no effect on later frames but logs the file name once, not ten
    /// times. Code that asks for the skeleton directly still gets the exception.
    /// </summary>
    [Fact]
    public void A_missing_skeleton_file_is_reported_once_and_the_frame_goes_on()
    {
        var go = new GameObject("Ghost");
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonDataName = "ghost-rig";
        Frames(10);
        int lines = 0;
        foreach (var l in Log.Recent) if (l.Contains("ghost-rig.json")) lines++;
        Assert.Equal(1, lines);
        Assert.Throws<SkeletonDataException>(() => sa.skeleton);
    }

    /// <summary>
    /// Reset has a single key at 0 and no duration, so its length is 0. One Update must complete it
    /// and move on to wave, without dividing by that length or waiting another cycle.
    /// </summary>
    [Fact]
    public void A_zero_length_pose_applies_at_once_and_completes_without_holding_up_the_queue()
    {
        var data = SkeletonData.Parse("""
            { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
              "animations": { "reset": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 30 } ] } } },
                              "wave": { "duration": 0.25, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 60 } ] } } } } }
            """, "poses.json");
        var state = new AnimationState(data);
        var sk = new Skeleton(data);
        int completes = 0;
        state.SetAnimation(1, "reset", false).Complete += _ => completes++;
        var wave = state.AddAnimation(1, "wave", false, 0f);
        state.Update(Dt);
        state.Apply(sk);
        Assert.Equal(1, completes);
        Assert.Same(wave, state.GetCurrent(1));
        state.Update(0.2f);
        state.Apply(sk);
        // After a further 0.2 s the 0.1 s fade from reset is over, so the arm stands at wave's
        // full 60 and not between 30 and 60.
        Assert.Equal(60f, sk.FindBone("arm")!.rotation, 3);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Entries are recycled, so a reference kept after an entry has ended and faded out may come to
    /// stand for a different playback. Until then it must stay untouched, because a running fade
    /// still reads its pose.
    /// </summary>
    [Fact]
    public void An_ended_entry_is_used_again_only_once_no_fade_draws_on_it()
    {
        var data = SkeletonData.Parse("""
            { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
              "animations": { "a": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 10 } ] } } },
                              "b": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 20 } ] } } },
                              "c": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "angle": 30 } ] } } } } }
            """, "fades.json");
        var state = new AnimationState(data);
        var made = new System.Collections.Generic.HashSet<TrackEntry>(ReferenceEqualityComparer.Instance);
        var a = state.SetAnimation(0, "a", true);
        state.Update(0.5f);
        var b = state.SetAnimation(0, "b", true); // a ends, but b fades from it for DefaultMix
        state.Update(0.01f);
        var c = state.SetAnimation(0, "c", true); // b ends; a still fades under b under c
        Assert.NotSame(a, c);
        // The fades form a chain, c from b from a, since only 0.01 s passed between the changes.
        // Handing out a for c would have made the chain point back at itself.
        Assert.Same(a, c.MixingFrom?.MixingFrom);
        state.Update(1f);                          // the fade is over: a and b are free
        var again = state.SetAnimation(0, "a", false);
        Assert.True(ReferenceEquals(again, a) || ReferenceEquals(again, b));
        Assert.Equal("a", again.Animation.name);
        // A reused entry must carry nothing over: a and b were both looping and had advanced,
        // while this one is a one-shot at time 0.
        Assert.False(again.Loop);
        Assert.Equal(0f, again.TrackTime);
        Assert.Same(c, again.MixingFrom);
        // Each 0.2 s step outlasts the 0.1 s fade, so old entries come free again and a handful is
        // enough for 50 changes. The set compares by reference, so it counts distinct objects.
        for (int i = 0; i < 50; i++)
        {
            made.Add(state.SetAnimation(0, i % 2 == 0 ? "b" : "c", true));
            state.Update(0.2f);
        }
        Assert.True(made.Count <= 8, $"{made.Count} entries for 50 changes of animation");
    }

    /// <summary>
    /// Errors quote the name that was asked for. FindBone differs from the others in returning
    /// null, which lets callers probe for a bone. A name containing a path is refused as a bad
    /// argument, not reported as a missing file.
    /// </summary>
    [Fact]
    public void Unknown_names_are_clear_errors()
    {
        var sa = TinySkeleton.Spawn();
        Assert.Contains("'walk'", Assert.Throws<ArgumentException>(() => sa.AnimationState.SetAnimation(0, "walk", true)).Message);
        Assert.Contains("'sword'", Assert.Throws<ArgumentException>(() => sa.skeleton.SetAttachment("hand", "sword")).Message);
        Assert.Null(sa.skeleton.FindBone("tail"));
        Assert.Throws<ArgumentException>(() => SkeletonData.Find("../secrets"));
    }
}
