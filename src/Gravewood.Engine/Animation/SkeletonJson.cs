/*
 * Turns skeleton JSON into a SkeletonData, or throws at a fault, so a half-read skeleton is not
 * handed out. Read works in the order in which the parts refer to one another: bones, slots (which
 * name bones), skins (which name slots), events, and last the animations, which name bones, slots,
 * attachments and events. Names are looked up in dictionaries on the way, and timelines keep only
 * bone and slot indices. ReadAnimation passes one running latest key time through ReadBoneKeys and
 * ReadTimes and gets the duration from it. The class keeps no state between calls.
 */
using System;
using System.Collections.Generic;

namespace Gravewood.Engine.Animation;

/// <summary>Reads our skeleton JSON (content/skeletons/FORMAT.md) and refuses a broken file with the place of the fault.</summary>
internal static class SkeletonJson
{
    internal static SkeletonData Read(string json, string file, string skeletonName)
    {
        // The document is disposed when this method returns, so whatever goes into the result must
        // be taken out of the nodes before then; do not keep a node in the loaded data.
        using var doc = JsonNode.ParseDocument(json, file);
        var root = new JsonNode(doc.RootElement, file, "$").Object("skeleton", "bones", "slots", "skins", "events", "animations");
        // Without an "atlas" under "skeleton", the atlas has the skeleton's own name.
        string atlas = skeletonName;
        if (root.TryGet("skeleton", out var meta))
        {
            meta.Object("atlas", "name", "version", "units");
            if (meta.TryGet("atlas", out var an)) atlas = an.Name();
        }

        var bones = ReadBones(root.Get("bones"));
        var boneByName = new Dictionary<string, BoneData>();
        foreach (var b in bones) boneByName[b.name] = b;

        var slots = root.TryGet("slots", out var slotsNode) ? ReadSlots(slotsNode, boneByName) : Array.Empty<SlotData>();
        var slotByName = new Dictionary<string, SlotData>();
        foreach (var s in slots) slotByName[s.name] = s;

        // Made even if the file has no "skins", because SkeletonData and the attachment lookups
        // need a default skin.
        var defaultSkin = new Skin("default");
        var skins = new List<Skin>();
        if (root.TryGet("skins", out var skinsNode))
            foreach (var (skinName, skinNode) in skinsNode.Entries())
            {
                // The "default" entry fills the skin made above and stays out of the list.
                // SkeletonData numbers the default skin's attachments and then those of the listed
                // skins, so listing it too would number and count its attachments twice.
                var skin = skinName == "default" ? defaultSkin : new Skin(skinName);
                ReadSkin(skin, skinNode, slotByName);
                if (skin != defaultSkin) skins.Add(skin);
            }

        // Setup attachments can be checked only now: skins need the slots to be read first, so
        // ReadSlots had nothing to check against. One skin having the attachment is enough; it
        // need not be the default one.
        foreach (var s in slots)
            if (s.attachmentName != null && !AnySkinHas(s.index, s.attachmentName, defaultSkin, skins))
                throw new SkeletonDataException(file, $"$.slots[{s.index}].attachment", $"no skin has an attachment '{s.attachmentName}' for slot '{s.name}'");

        var events = new List<EventData>();
        var eventByName = new Dictionary<string, EventData>();
        if (root.TryGet("events", out var eventsNode))
            foreach (var (eventName, ev) in eventsNode.Entries())
            {
                ev.Object("int", "float", "string");
                // These values are the defaults for the event's keys; a key in an animation may
                // override each of them separately.
                var ed = new EventData(eventName, ev.Int("int", 0), ev.Float("float", 0f), ev.String("string", ""));
                events.Add(ed);
                eventByName[eventName] = ed;
            }

        // Read last, since the keys are checked against the bones, slots, skins and declared
        // events above.
        var animations = new List<Animation>();
        if (root.TryGet("animations", out var animsNode))
            foreach (var (animName, an) in animsNode.Entries())
                animations.Add(ReadAnimation(animName, an, bones.Length, slots.Length, boneByName, slotByName, eventByName, defaultSkin, skins));

        return new SkeletonData(skeletonName, atlas, bones, slots, defaultSkin, skins, events, animations);
    }

    /// <summary>
    /// Bone indices are positions in the list. A parent is looked up only among the bones already
    /// read, so its index is below its child's, and a bone cannot name itself or a later bone; this
    /// rules out cycles.
    /// </summary>
    static BoneData[] ReadBones(JsonNode list)
    {
        var result = new BoneData[list.Length];
        var byName = new Dictionary<string, BoneData>();
        int i = 0;
        foreach (var n in list.Items())
        {
            n.Object("name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length");
            var name = n.Get("name").Name();
            if (byName.ContainsKey(name)) throw n.Get("name").Fail($"a second bone named '{name}'");
            BoneData? parent = null;
            if (n.TryGet("parent", out var pn))
            {
                var pname = pn.Name();
                if (!byName.TryGetValue(pname, out parent)) throw pn.Fail($"no bone named '{pname}' before this one (parents come first)");
            }
            else if (i > 0) throw n.Fail($"bone '{name}' has no parent; only the first bone is the root");
            // Absent values give a bone that changes nothing: no offset, no rotation, scale 1.
            var b = new BoneData(i, name, parent)
            {
                x = n.Float("x", 0f), y = n.Float("y", 0f), rotation = n.Float("rotation", 0f),
                scaleX = n.Float("scaleX", 1f), scaleY = n.Float("scaleY", 1f), length = n.Float("length", 0f),
            };
            // The default is 0, so a negative length must come from a "length" key, and the error
            // can point at it.
            if (b.length < 0f) throw n.Get("length").Fail("a length cannot be negative");
            byName[name] = b;
            result[i++] = b;
        }
        if (result.Length == 0) throw list.Fail("a skeleton needs at least one bone");
        return result;
    }

    /// <summary>
    /// Slot indices are list positions, which is also the draw order, so reordering the list
    /// changes what covers what.
    /// </summary>
    static SlotData[] ReadSlots(JsonNode list, Dictionary<string, BoneData> bones)
    {
        var result = new SlotData[list.Length];
        var seen = new HashSet<string>();
        int i = 0;
        foreach (var n in list.Items())
        {
            n.Object("name", "bone", "attachment", "color");
            var name = n.Get("name").Name();
            if (!seen.Add(name)) throw n.Get("name").Fail($"a second slot named '{name}'");
            var bn = n.Get("bone");
            if (!bones.TryGetValue(bn.Name(), out var bone)) throw bn.Fail($"no bone named '{bn.String()}'");
            var s = new SlotData(i, name, bone);
            // Left null when absent, which means the slot starts out empty. Read checks the name
            // once the skins are known.
            if (n.TryGet("attachment", out var an)) s.attachmentName = an.Name();
            if (n.TryGet("color", out var cn)) s.color = cn.Color();
            result[i++] = s;
        }
        return result;
    }

    /// <summary>
    /// Fills the skin from an object of slot names, each holding an object of attachment names.
    /// </summary>
    static void ReadSkin(Skin skin, JsonNode node, Dictionary<string, SlotData> slots)
    {
        foreach (var (slotName, perSlot) in node.Entries())
        {
            if (!slots.TryGetValue(slotName, out var slot)) throw perSlot.Fail($"no slot named '{slotName}'");
            foreach (var (attName, a) in perSlot.Entries())
            {
                a.Object("region", "x", "y", "rotation", "scaleX", "scaleY", "width", "height");
                // The region falls back to the attachment's name: "sword" without a "region" shows
                // the region "sword". The name and the region are separate so that two skins can
                // give the same attachment name different pictures.
                var att = new RegionAttachment(attName, a.String("region", attName),
                    a.Float("x", 0f), a.Float("y", 0f), a.Float("rotation", 0f), a.Float("scaleX", 1f), a.Float("scaleY", 1f),
                    a.Float("width", 0f), a.Float("height", 0f));
                // 0 (or absent) means the region's own size in the atlas
                if (att.width < 0f) throw a.Get("width").Fail("a width cannot be negative");
                if (att.height < 0f) throw a.Get("height").Fail("a height cannot be negative");
                if (att.region.Length == 0) throw a.Get("region").Fail("a region name must not be empty");
                skin.SetAttachment(slot.index, att);
            }
        }
    }

    /// <summary>
    /// Tells whether a name can be shown on the slot in at least one skin. A name that only some
    /// skins have passes.
    /// </summary>
    static bool AnySkinHas(int slot, string attachment, Skin defaultSkin, List<Skin> skins)
    {
        if (defaultSkin.GetAttachment(slot, attachment) != null) return true;
        foreach (var s in skins) if (s.GetAttachment(slot, attachment) != null) return true;
        return false;
    }

    static Animation ReadAnimation(string name, JsonNode n, int boneCount, int slotCount, Dictionary<string, BoneData> bones,
        Dictionary<string, SlotData> slots, Dictionary<string, EventData> eventByName, Skin defaultSkin, List<Skin> skins)
    {
        n.Object("duration", "bones", "slots", "events");
        // Latest key time over all timelines and events of this animation, raised by ref in the
        // readers below.
        float lastKey = 0f;
        var boneTimelines = new List<BoneTimeline>();
        if (n.TryGet("bones", out var bonesNode))
            foreach (var (boneName, bn) in bonesNode.Entries())
            {
                if (!bones.TryGetValue(boneName, out var bone)) throw bn.Fail($"no bone named '{boneName}'");
                bn.Object("rotate", "translate", "scale");
                // Each property present becomes a timeline of its own, so a bone may have up to
                // three with unrelated key times.
                if (bn.TryGet("rotate", out var r)) boneTimelines.Add(ReadBoneKeys(r, bone.index, BoneProperty.rotate, ref lastKey));
                if (bn.TryGet("translate", out var t)) boneTimelines.Add(ReadBoneKeys(t, bone.index, BoneProperty.translate, ref lastKey));
                if (bn.TryGet("scale", out var s)) boneTimelines.Add(ReadBoneKeys(s, bone.index, BoneProperty.scale, ref lastKey));
            }

        var slotTimelines = new List<SlotTimeline>();
        if (n.TryGet("slots", out var slotsNode))
            foreach (var (slotName, sn) in slotsNode.Entries())
            {
                if (!slots.TryGetValue(slotName, out var slot)) throw sn.Fail($"no slot named '{slotName}'");
                sn.Object("attachment", "color");
                if (sn.TryGet("attachment", out var an))
                {
                    // ReadTimes walks the keys once for the times; the loop below walks the same
                    // keys again for the names, so names[i] belongs to times[i].
                    var times = ReadTimes(an, ref lastKey, out var stepped);
                    var names = new string?[times.Length];
                    int i = 0;
                    foreach (var k in an.Items())
                    {
                        k.Object("time", "name");
                        var nm = k.Get("name");
                        // A JSON null is a key that hides the slot. Names are interned because
                        // Slot.SetAttachmentFromAnimation compares them by reference: equal names
                        // in different keys are then one string, and a repeated name does not look
                        // the attachment up again.
                        names[i] = nm.e.ValueKind == System.Text.Json.JsonValueKind.Null ? null : string.Intern(nm.Name());
                        if (names[i] != null && !AnySkinHas(slot.index, names[i]!, defaultSkin, skins))
                            throw nm.Fail($"no skin has an attachment '{names[i]}' for slot '{slotName}'");
                        i++;
                    }
                    for (int j = 0; j < stepped.Length; j++) stepped[j] = true; // attachments always switch
                    // A slot timeline carries either names or colours, and the other argument is
                    // null; a slot with both kinds of key gets two timelines.
                    slotTimelines.Add(new SlotTimeline(slot.index, times, null, names, stepped));
                }
                if (sn.TryGet("color", out var cn))
                {
                    // Unlike attachment keys, colour keys keep the stepped flags that the file
                    // gives them.
                    var times = ReadTimes(cn, ref lastKey, out var stepped);
                    var colors = new Color[times.Length];
                    int i = 0;
                    foreach (var k in cn.Items())
                    {
                        k.Object("time", "color", "curve");
                        colors[i++] = k.Get("color").Color();
                    }
                    slotTimelines.Add(new SlotTimeline(slot.index, times, colors, null, stepped));
                }
            }

        var events = new List<AnimationEvent>();
        if (n.TryGet("events", out var evNode))
            foreach (var k in evNode.Items())
            {
                k.Object("time", "name", "int", "float", "string");
                var nm = k.Get("name");
                if (!eventByName.TryGetValue(nm.Name(), out var ed)) throw nm.Fail($"event '{nm.String()}' is not declared under \"events\"");
                // Event keys bypass ReadTimes and are not held to time order here, so each time is
                // compared with lastKey, not just the final one.
                float time = k.Get("time").Float();
                if (time < 0f) throw k.Get("time").Fail("a time cannot be negative");
                lastKey = Math.Max(lastKey, time);
                // Values the key leaves out come from the event's declaration: declared with int
                // 3, a key without "int" carries 3.
                events.Add(new AnimationEvent(ed, time, k.Int("int", ed.intValue), k.Float("float", ed.floatValue), k.String("string", ed.stringValue)));
            }

        // With the last bone key at 0.8 and an event at 1.2, the duration is 1.2. An explicit 1.5
        // is accepted and leaves time after the last key; an explicit 1.0 is refused, because the
        // event would lie past the end. With no keys and no "duration" it is 0.
        float duration = lastKey;
        if (n.TryGet("duration", out var dn))
        {
            duration = dn.Float();
            if (duration < lastKey) throw dn.Fail($"the duration {duration} is shorter than the last key at {lastKey}");
        }
        return new Animation(name, duration, boneTimelines.ToArray(), slotTimelines.ToArray(), events.ToArray(), boneCount, slotCount);
    }

    /// <summary>
    /// Values lie flat in one array, one float per rotate key and two per translate or scale key.
    /// Three translate keys give six floats, with the second key's x and y at indices 2 and 3.
    /// </summary>
    static BoneTimeline ReadBoneKeys(JsonNode keys, int boneIndex, BoneProperty property, ref float lastKey)
    {
        var times = ReadTimes(keys, ref lastKey, out var stepped);
        int width = property == BoneProperty.rotate ? 1 : 2;
        var values = new float[times.Length * width];
        // An omitted scale axis must be 1, as 0 would flatten the bone; an omitted offset is 0.
        float fallback = property == BoneProperty.scale ? 1f : 0f;
        int i = 0;
        foreach (var k in keys.Items())
        {
            if (property == BoneProperty.rotate)
            {
                k.Object("time", "angle", "curve");
                values[i] = k.Float("angle", 0f);
            }
            else
            {
                k.Object("time", "x", "y", "curve");
                values[2 * i] = k.Float("x", fallback);
                values[2 * i + 1] = k.Float("y", fallback);
            }
            i++;
        }
        return new BoneTimeline(boneIndex, property, times, values, stepped);
    }

    /// <summary>
    /// Reads the times and curve flags shared by bone, attachment and colour timelines; the arrays
    /// returned have one element per key, and at least one.
    /// </summary>
    static float[] ReadTimes(JsonNode keys, ref float lastKey, out bool[] stepped)
    {
        int count = keys.Length;
        if (count == 0) throw keys.Fail("a timeline needs at least one key");
        var times = new float[count];
        stepped = new bool[count];
        int i = 0;
        foreach (var k in keys.Items())
        {
            var tn = k.Get("time");
            float t = tn.Float();
            if (t < 0f) throw tn.Fail("a time cannot be negative");
            // Equal times are allowed: 0, 0.5, 0.5 passes, while 0.5, 0.4 is refused.
            if (i > 0 && t < times[i - 1]) throw tn.Fail($"keys must be in time order ({t} comes after {times[i - 1]})");
            times[i] = t;
            // A key without a "curve" is linear, the false that the new array already holds.
            if (k.TryGet("curve", out var cn))
            {
                var curve = cn.String();
                if (curve == "stepped") stepped[i] = true;
                else if (curve != "linear") throw cn.Fail($"unknown curve \"{curve}\" (expected \"linear\" or \"stepped\")");
            }
            i++;
        }
        // The keys are in order, so the last one is the latest of this timeline.
        lastKey = Math.Max(lastKey, times[count - 1]);
        return times;
    }
}
