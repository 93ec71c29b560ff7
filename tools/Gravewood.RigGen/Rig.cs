/*
 * Collects one skeleton in memory and writes it as a JSON file. Bones, slots, attachments and
 * events become JSON nodes as soon as they are added, so a parent must come before its child, a
 * bone before its slots and a slot before its attachments. Animations wait: Rig.Animation hands
 * out a Clip that gathers keys, and ToJson has the clips build their JSON at the end. The rig's
 * hipScale and shoulderReach are read at that point, so one value holds for all its clips. Clips
 * reach back into the rig for the forward signs, which also catches misspelled bone names.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gravewood.RigGen;

/// <summary>
/// A skeleton file being written: bones, slots, skins, events and animations, turned into the JSON of
/// content/skeletons/FORMAT.md. Animations are lists of <see cref="Pose"/> keys; each bone's forward
/// sign turns a pose's forward degrees into the bone's own rotation.
/// </summary>
public sealed class Rig
{
    /// <summary>
    /// The name is also the file name that Write uses, so it has to be valid as one.
    /// </summary>
    public readonly string name, atlas;
    readonly JsonArray bones = new();
    /// <summary>
    /// The factor from a pose's forward degrees to the bone's own rotation. A bone added with
    /// forward -1 turns a pose angle of 35 into -35.
    /// </summary>
    readonly Dictionary<string, float> forwardSign = new();
    readonly HashSet<string> boneNames = new();
    readonly JsonArray slots = new();
    readonly HashSet<string> slotNames = new();
    readonly JsonObject skins = new();
    readonly JsonObject events = new();
    readonly JsonObject animations = new();

    /// <summary>
    /// How far up the torso the shoulders sit. When set, every animation that moves the body keys the
    /// "shoulders" bone (a child of the root) to where the torso carries them, turned as hip and torso are.
    /// </summary>
    public float shoulderReach;

    /// <summary>Multiplies every hip offset of the poses (the boss is a bigger body doing the same moves).</summary>
    public float hipScale = 1f;

    public Rig(string name, string atlas)
    {
        this.name = name;
        this.atlas = atlas;
    }

    /// <summary>
    /// Names come in the order the animations were created, and include clips that are not built
    /// yet.
    /// </summary>
    public IEnumerable<string> AnimationNames => animations.Select(a => a.Key);

    /// <summary>
    /// Adds a bone; a null parent makes it a root. Values equal to their defaults are left out of
    /// the JSON, so a reader has to assume 0 for place, rotation and length and 1 for scale.
    /// </summary>
    public Rig Bone(string bone, string? parent, float x = 0, float y = 0, float rotation = 0, float length = 0,
        float scaleX = 1, float scaleY = 1, float forward = 1)
    {
        if (!boneNames.Add(bone)) throw new InvalidOperationException($"bone {bone} twice");
        if (parent != null && !boneNames.Contains(parent)) throw new InvalidOperationException($"bone {bone}: parent {parent} not yet listed");
        var o = new JsonObject { ["name"] = bone };
        if (parent != null) o["parent"] = parent;
        if (x != 0) o["x"] = R(x);
        if (y != 0) o["y"] = R(y);
        if (rotation != 0) o["rotation"] = R(rotation);
        if (scaleX != 1) o["scaleX"] = R(scaleX);
        if (scaleY != 1) o["scaleY"] = R(scaleY);
        if (length != 0) o["length"] = R(length);
        bones.Add(o);
        forwardSign[bone] = forward;
        return this;
    }

    public bool HasBone(string bone) => boneNames.Contains(bone);

    /// <summary>
    /// Slots are written in the order they are added. A null attachment or colour leaves its key
    /// out.
    /// </summary>
    public Rig Slot(string slot, string bone, string? attachment, string? color = null)
    {
        if (!boneNames.Contains(bone)) throw new InvalidOperationException($"slot {slot}: no bone {bone}");
        slotNames.Add(slot);
        var o = new JsonObject { ["name"] = slot, ["bone"] = bone };
        if (attachment != null) o["attachment"] = attachment;
        if (color != null) o["color"] = color;
        slots.Add(o);
        return this;
    }

    /// <summary>
    /// Files the attachment under skin, then slot, then name; using the same three again replaces
    /// the earlier entry. The region is written just when it differs from the attachment's name.
    /// </summary>
    public Rig Attach(string skin, string slot, string attachment, string region, float x = 0, float y = 0,
        float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        if (!slotNames.Contains(slot)) throw new InvalidOperationException($"attachment {attachment}: no slot {slot}");
        // The skin and slot objects are made on first use. The assignment's own value is used, so
        // the node filled below is the one that hangs in the tree.
        var s = skins[skin] as JsonObject ?? (JsonObject)(skins[skin] = new JsonObject());
        var sl = s[slot] as JsonObject ?? (JsonObject)(s[slot] = new JsonObject());
        var o = new JsonObject();
        if (region != attachment) o["region"] = region;
        if (x != 0) o["x"] = R(x);
        if (y != 0) o["y"] = R(y);
        if (rotation != 0) o["rotation"] = R(rotation);
        if (scaleX != 1) o["scaleX"] = R(scaleX);
        if (scaleY != 1) o["scaleY"] = R(scaleY);
        sl[attachment] = o;
        return this;
    }

    public Rig Event(string eventName, string? stringDefault = null)
    {
        var o = new JsonObject();
        if (stringDefault != null) o["string"] = stringDefault;
        events[eventName] = o;
        return this;
    }

    /// <summary>
    /// A new animation. <paramref name="drawnOver"/>: the keys are laid out over that many seconds and
    /// squeezed or stretched to <paramref name="duration"/>, the length the game's timing asks for.
    /// </summary>
    public Clip Animation(string animationName, float duration, bool loop = false, float drawnOver = 0)
    {
        if (animations.ContainsKey(animationName)) throw new InvalidOperationException($"animation {animationName} twice");
        // The factor applied to the clip's key times. Keys drawn over 0.4 seconds for a duration
        // of 0.6 get 1.5, so a key written at 0.2 lands at 0.3. Without drawnOver, times stay as
        // written.
        var c = new Clip(this, animationName, duration, loop, drawnOver > 0 ? duration / drawnOver : 1f);
        animations[animationName] = null; // keeps the order of writing
        pending.Add(c);
        return c;
    }

    /// <summary>
    /// Clips wait here because the caller goes on adding keys after Animation has returned.
    /// </summary>
    readonly List<Clip> pending = new();

    /// <summary>
    /// Doubles as the check that a bone exists: a wrong name in a pose stops the build with an
    /// error.
    /// </summary>
    internal float Sign(string bone) =>
        forwardSign.TryGetValue(bone, out var s) ? s : throw new InvalidOperationException($"{name}: pose names unknown bone {bone}");

    /// <summary>
    /// Builds the clips and puts the document together. It can be called again: the finished clips
    /// replace the earlier ones under the same names.
    /// </summary>
    public string ToJson()
    {
        foreach (var c in pending) animations[c.name] = c.Build();
        // A JSON node can have just one parent, so the parts are cloned into the document and the
        // rig keeps its own.
        var root = new JsonObject
        {
            ["skeleton"] = new JsonObject
            {
                ["atlas"] = atlas, ["name"] = name, ["version"] = 1,
                ["units"] = "world units (64 px); origin between the feet; facing +x. Written by tools/Gravewood.RigGen",
            },
            ["bones"] = bones.DeepClone(),
            ["slots"] = slots.DeepClone(),
            ["skins"] = skins.DeepClone(),
        };
        if (events.Count > 0) root["events"] = events.DeepClone();
        root["animations"] = animations.DeepClone();
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Overwrites an existing file; the directory must already exist.
    /// </summary>
    public void Write(string directory) => File.WriteAllText(Path.Combine(directory, name + ".json"), ToJson());

    /// <summary>
    /// Four decimals keep the file short and hide float noise: 0.1f widened to double would
    /// otherwise print as 0.10000000149.
    /// </summary>
    internal static double R(float v) => Math.Round(v, 4);
}

/// <summary>One animation: pose keys (bone rotations, hip offset and scale), slot keys and events.</summary>
public sealed class Clip
{
    readonly Rig rig;
    public readonly string name;
    readonly float duration;
    readonly bool loop;
    /// <summary>
    /// Times here are already scaled. Keys stay in the order they were added and Build compares
    /// neighbours, so they must be added in rising time.
    /// </summary>
    readonly List<(float time, Pose pose, bool stepped)> keys = new();
    readonly Dictionary<string, List<(float time, string? attachment)>> attachmentKeys = new();
    readonly Dictionary<string, List<(float time, string color)>> colorKeys = new();
    readonly List<(float time, string name, string? text)> eventKeys = new();
    readonly Dictionary<string, List<(float time, float x, float y)>> moveKeys = new();
    /// <summary>
    /// Null means no limit.
    /// </summary>
    HashSet<string>? only;
    readonly float timeScale; // from the times the keys are written in to the animation's own

    internal Clip(Rig rig, string name, float duration, bool loop, float timeScale)
    {
        this.rig = rig;
        this.name = name;
        this.duration = duration;
        this.loop = loop;
        this.timeScale = timeScale;
    }

    /// <summary>Keys only these bones (a track-1 animation must leave the body to track 0).</summary>
    public Clip Only(params string[] boneNames)
    {
        // Limits what the poses write: rotations, the hip's offset and scale, and the derived
        // shoulders. Keys from Move, Show, Tint and Fire are not filtered, and a second call
        // replaces the set.
        only = new HashSet<string>(boneNames);
        return this;
    }

    public Clip Key(float time, Pose pose, bool stepped = false)
    {
        keys.Add((time * timeScale, pose, stepped));
        return this;
    }

    public Clip Key(float time, string pose, bool stepped = false) => Key(time, Pose.Of(pose), stepped);

    /// <summary>Shifts a bone from its setup place, in its parent's frame (a recoil that must not turn the gun).</summary>
    public Clip Move(string bone, float time, float x, float y)
    {
        // The sign itself is not needed; the call makes an unknown bone fail here instead of
        // ending up in the file.
        rig.Sign(bone);
        if (!moveKeys.TryGetValue(bone, out var l)) moveKeys[bone] = l = new();
        l.Add((time * timeScale, x, y));
        return this;
    }

    public Clip Show(string slot, float time, string? attachment)
    {
        if (!attachmentKeys.TryGetValue(slot, out var l)) attachmentKeys[slot] = l = new();
        // A null attachment is kept and written as a null name.
        l.Add((time * timeScale, attachment));
        return this;
    }

    public Clip Tint(string slot, float time, string color)
    {
        if (!colorKeys.TryGetValue(slot, out var l)) colorKeys[slot] = l = new();
        l.Add((time * timeScale, color));
        return this;
    }

    public Clip Fire(float time, string eventName, string? text = null)
    {
        // Events may be added in any order, since Build sorts them by time.
        eventKeys.Add((time * timeScale, eventName, text));
        return this;
    }

    /// <summary>The shoulders' turn and place on the torso, sampled between keys so a turning torso carries them on its arc.</summary>
    JsonObject Shoulders()
    {
        // Each gap between two keys gets three places in between: keys at 0 and 0.4 add 0.1, 0.2
        // and 0.3. Straight lines between the keys alone would cut across the arc.
        const int Steps = 4;
        float hipSign = rig.Sign("hip"), torsoSign = rig.Sign("torso");
        // The shoulders hang from the root and inherit neither turn, so both are added up. A bone
        // the pose does not name counts as 0.
        float Turn(Pose p) => hipSign * p.forward.GetValueOrDefault("hip") + torsoSign * p.forward.GetValueOrDefault("torso");
        var rot = new JsonArray();
        var tr = new JsonArray();
        void Place(float time, float turn, float hx, float hy)
        {
            // A point shoulderReach up the torso moves by (-sin, cos - 1) times that reach when
            // turned, plus the hip's own offset. With a reach of 1 and a turn of -30 degrees, x is
            // 0.5 and y is -0.134.
            float r = turn * MathF.PI / 180f;
            float x = hx * rig.hipScale - rig.shoulderReach * MathF.Sin(r);
            float y = hy * rig.hipScale + rig.shoulderReach * (MathF.Cos(r) - 1);
            tr.Add(new JsonObject { ["time"] = Rig.R(time), ["x"] = Rig.R(x), ["y"] = Rig.R(y) });
        }
        for (int i = 0; i < keys.Count; i++)
        {
            var (t, p, _) = keys[i];
            // The angle needs no samples in between, because it changes evenly from key to key.
            rot.Add(new JsonObject { ["time"] = Rig.R(t), ["angle"] = Rig.R(Turn(p)) });
            Place(t, Turn(p), p.hipX, p.hipY);
            // The last key has no gap after it to sample.
            if (i + 1 == keys.Count) break;
            var (t2, p2, _) = keys[i + 1];
            for (int k = 1; k < Steps; k++)
            {
                float f = k / (float)Steps;
                Place(t + (t2 - t) * f, Turn(p) + (Turn(p2) - Turn(p)) * f, p.hipX + (p2.hipX - p.hipX) * f, p.hipY + (p2.hipY - p.hipY) * f);
            }
        }
        return new JsonObject { ["rotate"] = rot, ["translate"] = tr };
    }

    /// <summary>
    /// Turns the gathered keys into the animation's JSON. The loop's closing key is added to the
    /// clip's own list, and a second call adds no other, because the last key then sits at the
    /// duration.
    /// </summary>
    internal JsonObject Build()
    {
        // a loop ends where it starts so the seam does not jump
        if (loop && keys.Count > 0 && keys[^1].time < duration) keys.Add((duration, keys[0].pose, false));
        var o = new JsonObject { ["duration"] = Rig.R(duration) };
        // A list rather than a set, so bones are written in the order the poses first name them.
        var boneSet = new List<string>();
        bool moves = false, scales = false;
        foreach (var k in keys)
        {
            foreach (var b in k.pose.forward.Keys)
                if (!boneSet.Contains(b) && (only == null || only.Contains(b))) boneSet.Add(b);
            moves |= k.pose.movesHip;
            scales |= k.pose.scalesHip;
        }
        // When Only leaves out the hip, its offset and scale are dropped along with its rotation,
        // even if a pose gives them.
        if (only != null && !only.Contains("hip")) moves = scales = false;
        var bonesJ = new JsonObject();
        foreach (var b in boneSet)
        {
            float sign = rig.Sign(b);
            var rot = new JsonArray();
            // Runs over the loop's closing key too, so the seam is checked as well. Going from -90
            // to 100 is a step of 190 and throws, since the short way would be 170 backwards.
            for (int i = 1; i < keys.Count; i++)
            {
                // the runtime turns the short way round: a swing of 180 or more would go backwards
                float step = keys[i].pose.forward.GetValueOrDefault(b) - keys[i - 1].pose.forward.GetValueOrDefault(b);
                if (MathF.Abs(step) >= 178) throw new InvalidOperationException($"{rig.name} {name}: {b} turns {step} degrees between {keys[i - 1].time} and {keys[i].time}; add a key between");
            }
            foreach (var k in keys)
            {
                // A bone named in one pose is keyed at all pose times, and a pose that leaves it
                // out puts it at 0, its setup angle. The poses "tn=35" and then "sn=-20" bring the
                // thigh back from 35 to 0.
                var e = new JsonObject { ["time"] = Rig.R(k.time), ["angle"] = Rig.R(sign * k.pose.forward.GetValueOrDefault(b)) };
                if (k.stepped) e["curve"] = "stepped";
                rot.Add(e);
            }
            bonesJ[b] = new JsonObject { ["rotate"] = rot };
        }
        if (moves || scales)
        {
            // The hip may already hold its rotation from the loop above, so offset and scale are
            // added to that object.
            var hip = bonesJ["hip"] as JsonObject ?? (JsonObject)(bonesJ["hip"] = new JsonObject());
            if (moves)
            {
                var tr = new JsonArray();
                foreach (var k in keys)
                {
                    // A pose without an offset brings the hip back to 0. With a hipScale of 1.5,
                    // hy=-0.2 is written as -0.3.
                    var e = new JsonObject { ["time"] = Rig.R(k.time), ["x"] = Rig.R(k.pose.hipX * rig.hipScale), ["y"] = Rig.R(k.pose.hipY * rig.hipScale) };
                    if (k.stepped) e["curve"] = "stepped";
                    tr.Add(e);
                }
                hip["translate"] = tr;
            }
            if (scales)
            {
                var sc = new JsonArray();
                foreach (var k in keys)
                    sc.Add(new JsonObject { ["time"] = Rig.R(k.time), ["x"] = Rig.R(k.pose.hipScaleX), ["y"] = Rig.R(k.pose.hipScaleY) });
                hip["scale"] = sc;
            }
        }
        // Done last among the pose keys, so it replaces any rotation the poses gave the shoulders
        // themselves. The rig needs bones named "hip" and "torso" for it, or Sign throws.
        if (rig.shoulderReach > 0 && only == null && keys.Count > 0) bonesJ["shoulders"] = Shoulders();
        foreach (var (bone, l) in moveKeys)
        {
            // Joins the bone's existing rotation if there is one. The translate set below replaces
            // the one from the hip offset or the shoulders, so for the same bone Move wins.
            var b = bonesJ[bone] as JsonObject ?? (JsonObject)(bonesJ[bone] = new JsonObject());
            var tr = new JsonArray();
            foreach (var (t, x, y) in l) tr.Add(new JsonObject { ["time"] = Rig.R(t), ["x"] = Rig.R(x), ["y"] = Rig.R(y) });
            b["translate"] = tr;
        }
        if (bonesJ.Count > 0) o["bones"] = bonesJ;
        if (attachmentKeys.Count > 0 || colorKeys.Count > 0)
        {
            var slotsJ = new JsonObject();
            foreach (var (slot, l) in attachmentKeys)
            {
                var arr = new JsonArray();
                foreach (var (t, a) in l) arr.Add(new JsonObject { ["time"] = Rig.R(t), ["name"] = a });
                slotsJ[slot] = new JsonObject { ["attachment"] = arr };
            }
            foreach (var (slot, l) in colorKeys)
            {
                // A slot with both kinds of key shares one object, so its colours must not
                // overwrite the attachment keys from the loop above.
                var s = slotsJ[slot] as JsonObject ?? (JsonObject)(slotsJ[slot] = new JsonObject());
                var arr = new JsonArray();
                foreach (var (t, c) in l) arr.Add(new JsonObject { ["time"] = Rig.R(t), ["color"] = c });
                s["color"] = arr;
            }
            o["slots"] = slotsJ;
        }
        if (eventKeys.Count > 0)
        {
            var ev = new JsonArray();
            // The sort is stable: events at the same time keep the order in which they were added.
            foreach (var (t, n, s) in eventKeys.OrderBy(e => e.time))
            {
                var e = new JsonObject { ["time"] = Rig.R(t), ["name"] = n };
                if (s != null) e["string"] = s;
                ev.Add(e);
            }
            o["events"] = ev;
        }
        return o;
    }
}
