using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Nodes;
using static Gravewood.RigGen.PlayerRig;

namespace Gravewood.RigGen;

/// <summary>
/// The four melee zombies (one skeleton each, named zombie_&lt;kind&gt;), the ranged zombie and the boss,
/// with their animator graphs: idle, walk and attack by "velocity" and "canAttack", hurt by "isHurt",
/// death by "isDead". The shielded zombie also carries the shield-less set its burst graph
/// (zombie_defensive_unarmed) plays.
/// </summary>
public static class ZombieRigs
{
    public static readonly string[] Kinds = { "unarmed", "crawling", "defensive", "melee" };

    public static string ClipSuffix(string kind) => char.ToUpperInvariant(kind[0]) + kind[1..];

    const float Px = 1f / 64f;
    // A zombie stops to attack 3.8 units from the player (4 with the shield, 8 for the boss), so the
    // blow comes with a pounce: the hip travels this far forward (hip units; the body is drawn at 0.86)
    // and the leading hand, shield or weapon reaches past where the player stands.
    const float Lunge = 3.5f, ShieldLunge = 3.7f, BossLunge = 3.2f;
    const string Rest = "hr=0 hx=0 hy=0 to=0 ne=0 tn=0 sn=0 fn=0 tf=0 sf=0 ff=0 uan=0 lan=0 hn=0 uaf=0 laf=0 hf=0";

    public static IEnumerable<Rig> Build()
    {
        foreach (var kind in Kinds)
        {
            var rig = new Rig("zombie_" + kind, "zombies");
            HumanBody.AddBones(rig);
            var none = new (string, string, string?)[0];
            if (kind == "melee") HumanBody.AddSlots(rig, new (string, string, string?)[] { ("weapon", "hand_near", "weapon") });
            else if (kind == "defensive") HumanBody.AddSlots(rig, none, new (string, string, string?)[] { ("shield", "hand_near", "shield") });
            else HumanBody.AddSlots(rig, none);
            HumanBody.Dress(rig, "default", part => $"zombie/{kind}/{part}");
            if (kind == "defensive")
            {
                // shown in the setup pose; the burst set hides it
                rig.Attach("default", "shield", "shield", "zombie/defensive/shield", x: 8 * Px, y: -4 * Px, scaleY: -1);
            }
            if (kind == "melee") rig.Attach("default", "weapon", "weapon", "zombie/melee/weapon", x: 9 * Px, scaleY: -1);
            switch (kind)
            {
                case "unarmed": Upright(rig, "", ClipSuffix(kind), null); break;
                case "crawling": Crawling(rig); break;
                case "defensive":
                    Shielded(rig);
                    Upright(rig, "Unarmed", "Unarmed", "shield");
                    break;
                case "melee": Armed(rig); break;
            }
            yield return rig;
        }
        yield return Ranged();
        yield return Boss();
        yield return Patrol();
    }

    /// <summary>
    /// The patrolling critter: one picture that runs through its four walking frames; it flinches from a
    /// hit and is thrown over on its back by the last one.
    /// </summary>
    static Rig Patrol()
    {
        var rig = new Rig("patrol", "zombies");
        rig.Bone("root", null);
        rig.Bone("hip", "root", forward: -1); // the feet, between them the picture's pivot
        rig.Slot("body", "hip", "walk_0");
        for (int i = 0; i < 4; i++) rig.Attach("default", "body", "walk_" + i, "patrol/walk_" + i);
        var walk = rig.Animation("walk2", 0.48f, loop: true)
            .Key(0, "hy=0").Key(0.12f, "hy=0.04").Key(0.24f, "hy=0").Key(0.36f, "hy=0.04");
        for (int i = 0; i < 4; i++) walk.Show("body", i * 0.12f, "walk_" + i);
        rig.Animation("hit1", 0.3f)
            .Key(0, "hr=0 hy=0").Key(0.06f, "hr=-16 hy=0.12 hx=-0.1").Key(0.3f, "hr=0 hy=0 hx=0")
            .Show("body", 0, "walk_0");
        // a hop, over onto the back (the picture turns about its feet, so it is lifted by its own height)
        rig.Animation("hitBig", 0.8f)
            .Key(0, "hr=0 hy=0")
            .Key(0.15f, "hr=-60 hy=0.7 hx=-0.2")
            .Key(0.3f, "hr=-120 hy=1.2 hx=-0.4")
            .Key(0.45f, "hr=-180 hy=1.0 hx=-0.5")
            .Key(0.55f, "hr=-180 hy=0.88 hx=-0.55")
            .Key(0.65f, "hr=-180 hy=1.0 hx=-0.55")
            .Key(0.8f, "hr=-180 hy=0.94 hx=-0.55")
            .Show("body", 0, "walk_2");
        // the track-1 rest the dead critter is given: it holds nothing
        rig.Animation("reset", 0.1f);
        return rig;
    }

    /// <summary>Stands its ground and lobs a rotten lump overhand; it leaves the hand a quarter into the throw.</summary>
    static Rig Ranged()
    {
        var rig = new Rig("zombie_ranged", "zombies");
        HumanBody.AddBones(rig);
        HumanBody.AddSlots(rig, new (string, string, string?)[] { ("projectile", "hand_near", null) });
        HumanBody.Dress(rig, "default", part => $"zombie/ranged/{part}");
        rig.Attach("default", "projectile", "projectile", "zombie/ranged/projectile", x: 12 * Px);
        Upright(rig, "", "Ranged", null, throwing: true);
        return rig;
    }

    /// <summary>The big one: the melee zombie's moves at 1.8 times the size, with a hammer.</summary>
    static Rig Boss()
    {
        const float S = 1.8f;
        var rig = new Rig("boss", "zombies") { hipScale = S };
        HumanBody.AddBones(rig, S);
        HumanBody.AddSlots(rig, new (string, string, string?)[] { ("weapon", "hand_near", "weapon") });
        HumanBody.Dress(rig, "default", part => $"boss/{part}");
        rig.Attach("default", "weapon", "weapon", "boss/weapon", x: 9 * Px * S, scaleY: -1);
        Armed(rig, "Hulk", BossLunge);
        return rig;
    }

    /// <summary>The shambling zombie: arms reaching forward, a dragging step, two-handed claws.</summary>
    static void Upright(Rig rig, string nameSuffix, string clipSuffix, string? hiddenSlot, bool throwing = false)
    {
        var stand = Pose.Of(Rest).With("to=14 ne=18 uan=80 lan=10 hn=-10 uaf=72 laf=14 hf=-10 " + Knees(10));
        var idle = Clip(rig, "idle" + nameSuffix, 1.8f, true, hiddenSlot)
            .Key(0, stand).Key(0.9f, stand.With("to=18 ne=26 uan=72 uaf=66"));
        var c = stand.With("hy=-0.03 tn=24 sn=-6 fn=6 tf=-14 sf=-20 ff=-20 uan=86 uaf=64");
        var p = stand.With("hy=0.01 tn=-4 sn=-8 fn=0 tf=8 sf=-35 ff=10 to=16 ne=24 uan=78 uaf=76");
        Clip(rig, "walk" + nameSuffix, 1.4f, true, hiddenSlot)
            .Key(0, c).Key(0.35f, p).Key(0.7f, c.Mirrored().With("uan=74 uaf=82")).Key(1.05f, p.Mirrored());
        if (throwing)
        {
            Clip(rig, "attack", 1.0f, true, null)
                .Key(0, stand)
                .Key(0.14f, stand.With("to=-10 ne=0 uan=200 lan=50 hn=20 uaf=110 laf=20 hx=-0.05"))
                .Key(0.25f, stand.With("to=20 ne=20 uan=115 lan=0 hn=0 uaf=20 laf=30 hx=0.06"))
                .Key(0.4f, stand.With("to=26 ne=24 uan=50 lan=10 hn=-20 uaf=30 laf=30 hx=0.04"))
                .Show("projectile", 0, null).Show("projectile", 0.05f, "projectile").Show("projectile", 0.25f, null);
            HurtAndDie(rig, stand, clipSuffix, null);
            return;
        }
        // hands up, pounce, claw down at the player, hop back, once a cycle
        Clip(rig, "attack" + nameSuffix, 1.1f, true, hiddenSlot)
            .Key(0, stand)
            .Key(0.3f, stand.With(Knees(25) + " to=-4 ne=5 uan=160 lan=30 hn=20 uaf=150 laf=35 hf=20"))
            .Key(0.45f, stand.With(F($"hx={Lunge * 0.5f} hy=0.45 to=10 tn=40 sn=-60 fn=0 tf=-20 sf=-40 ff=-20 uan=150 lan=20 uaf=140 laf=25")))
            .Key(0.6f, stand.With(Knees(20) + F($" hx={Lunge} to=28 ne=25 uan=70 lan=0 hn=-30 uaf=60 laf=5 hf=-30")))
            .Key(0.75f, stand.With(Knees(15) + F($" hx={Lunge} to=22 uan=55 uaf=50")))
            .Key(0.9f, stand.With(F($"hx={Lunge * 0.5f} hy=0.3 tn=20 sn=-40 tf=10 sf=-30")));
        HurtAndDie(rig, stand, clipSuffix, hiddenSlot);
    }

    /// <summary>Thrown back by a hit; then knocked down for good, falling on the back.</summary>
    static void HurtAndDie(Rig rig, Pose stand, string clipSuffix, string? hiddenSlot, bool crawling = false)
    {
        if (crawling)
        {
            Clip(rig, "Hurt" + clipSuffix, 0.5f, false, hiddenSlot)
                .Key(0, stand).Key(0.08f, stand.With("hr=62 hx=-0.1 hy=-0.42 ne=-35 uan=70 uaf=80")).Key(0.5f, stand);
            Clip(rig, "Die" + clipSuffix, 1.0f, false, hiddenSlot)
                .Key(0, stand)
                .Key(0.12f, stand.With("hr=65 hy=-0.45 ne=-40 uan=60 uaf=70"))
                .Key(0.4f, stand.With("hr=90 hy=-0.74 ne=-15 uan=170 lan=10 uaf=180 laf=10 tn=-10 tf=-5"))
                .Key(0.55f, stand.With("hr=88 hy=-0.7 ne=-10 uan=172 lan=10 uaf=182 laf=10 tn=-10 tf=-5"))
                .Key(1.0f, stand.With("hr=90 hy=-0.74 ne=-5 uan=170 lan=5 uaf=180 laf=5 tn=-10 tf=-5"));
            return;
        }
        Clip(rig, "Hurt" + clipSuffix, 0.5f, false, hiddenSlot)
            .Key(0, stand)
            .Key(0.07f, stand.With("hr=-14 hx=-0.08 to=-18 ne=-30 uan=40 uaf=30 " + Knees(18)))
            .Key(0.25f, stand.With("hr=-6 hx=-0.03 to=0 ne=0 " + Knees(14)))
            .Key(0.5f, stand);
        var lying = stand.With("hr=-90 hx=-0.4 hy=-0.6 to=0 ne=20 tn=20 sn=-30 fn=10 tf=5 sf=-10 ff=0 uan=150 lan=20 hn=0 uaf=110 laf=30 hf=0");
        Clip(rig, "Die" + clipSuffix, 1.0f, false, hiddenSlot)
            .Key(0, stand)
            .Key(0.1f, stand.With("hr=-15 hx=-0.1 to=-20 ne=-35 uan=60 uaf=50"))
            .Key(0.35f, stand.With("hr=-50 hx=-0.25 hy=-0.3 to=-10 ne=-20 uan=120 uaf=100 tn=40 sn=-40 tf=20 sf=-20"))
            .Key(0.55f, lying)
            .Key(0.65f, lying.With("hy=-0.58 tn=30 sn=-40 uan=160"))
            .Key(1.0f, lying);
    }

    /// <summary>Legless dragging: flat on the belly, pulled along hand over hand.</summary>
    static void Crawling(Rig rig)
    {
        var flat = Pose.Of(Rest).With("hr=80 hy=-0.52 to=-6 ne=-55 tn=-8 sn=-20 fn=-40 tf=-4 sf=-30 ff=-40 uan=100 lan=-15 hn=-20 uaf=125 laf=-40 hf=-20");
        Clip(rig, "idle", 1.6f, true, null)
            .Key(0, flat).Key(0.8f, flat.With("ne=-68 hy=-0.76 uan=130"));
        var pullNear = flat.With("uan=135 lan=-10 uaf=80 laf=-10 hy=-0.5 tn=-14 tf=4");
        var pullFar = flat.With("uan=80 lan=-10 uaf=135 laf=-10 hy=-0.55 tn=4 tf=-14");
        Clip(rig, "walk", 1.2f, true, null).Key(0, pullNear).Key(0.6f, pullFar);
        // rear up on the arms, spring along the ground and snap, drag back
        Clip(rig, "attack", 1.1f, true, null)
            .Key(0, flat)
            .Key(0.3f, flat.With("hr=55 hy=-0.4 ne=-35 uan=70 lan=-10 uaf=65 laf=-10"))
            .Key(0.48f, flat.With(F($"hr=70 hy=-0.25 hx={Lunge * 0.5f} ne=-45 uan=120 lan=0 uaf=110 laf=0")))
            .Key(0.6f, flat.With(F($"hr=84 hy=-0.55 hx={Lunge} ne=-60 uan=150 lan=0 hn=-20 uaf=140 laf=0 hf=-20")))
            .Key(0.75f, flat.With(F($"hx={Lunge} uan=130 uaf=120")))
            .Key(0.95f, flat.With(F($"hx={Lunge * 0.4f} uan=135 lan=-10 uaf=80 laf=-10")));
        HurtAndDie(rig, flat, "Crawling", null, crawling: true);
    }

    /// <summary>Behind a tall shield held out in front; a shove of the shield to attack.</summary>
    static void Shielded(Rig rig)
    {
        var stand = Pose.Of(Rest).With("to=10 ne=10 uan=40 lan=50 hn=0 uaf=70 laf=20 hf=-10 " + Knees(14));
        Clip(rig, "idle", 1.8f, true, null, shown: ("shield", "shield"))
            .Key(0, stand).Key(0.9f, stand.With("to=13 ne=16 uan=38"));
        var c = stand.With("hy=-0.04 tn=30 sn=-14 fn=6 tf=-10 sf=-30 ff=-15");
        var p = stand.With("hy=0 tn=4 sn=-20 fn=4 tf=20 sf=-45 ff=10");
        Clip(rig, "walk", 1.4f, true, null, shown: ("shield", "shield"))
            .Key(0, c).Key(0.35f, p).Key(0.7f, c.Mirrored().With("uan=40 lan=50 uaf=70 laf=20")).Key(1.05f, p.Mirrored().With("uan=40 lan=50 uaf=70 laf=20"));
        // crouch behind the shield and charge with it
        Clip(rig, "attack", 1.1f, true, null, shown: ("shield", "shield"))
            .Key(0, stand)
            .Key(0.35f, stand.With(Knees(22) + " to=-2 hx=-0.06 uan=20 lan=70"))
            .Key(0.48f, stand.With(F($"hx={ShieldLunge * 0.5f} hy=0.1 to=18 uan=50 lan=40 tn=45 sn=-30 fn=0 tf=-30 sf=-20 ff=-20")))
            .Key(0.6f, stand.With(F($"hx={ShieldLunge} to=22 uan=75 lan=10 tn=35 sn=-15 fn=0 tf=-25 sf=-10 ff=-15")))
            .Key(0.75f, stand.With(Knees(14) + F($" hx={ShieldLunge} to=16 uan=60 lan=25")))
            .Key(0.92f, stand.With(F($"hx={ShieldLunge * 0.45f} hy=0.05 tn=-10 sn=-30 tf=25 sf=-40")));
        HurtAndDie(rig, stand, "Defensive", null);
    }

    /// <summary>The zombie with a club: carried up on the shoulder, brought down overhead.</summary>
    static void Armed(Rig rig, string clipSuffix = "Melee", float lunge = Lunge)
    {
        var stand = Pose.Of(Rest).With("to=12 ne=14 uan=0 lan=55 hn=10 uaf=60 laf=20 hf=-10 " + Knees(10));
        Clip(rig, "idle", 1.8f, true, null).Key(0, stand).Key(0.9f, stand.With("to=15 ne=20 uan=-4 hn=16"));
        var c = stand.With("hy=-0.03 tn=26 sn=-8 fn=6 tf=-14 sf=-22 ff=-20 uaf=50");
        var p = stand.With("hy=0.01 tn=-4 sn=-8 fn=0 tf=8 sf=-35 ff=10 uaf=70");
        Clip(rig, "walk", 1.3f, true, null)
            .Key(0, c).Key(0.325f, p).Key(0.65f, c.Mirrored().With("uan=0 lan=55 hn=10 uaf=70 laf=20"))
            .Key(0.975f, p.Mirrored().With("uan=0 lan=55 hn=10 uaf=50 laf=20"));
        // weapon up, a leap and the chop, step back
        Clip(rig, "attack", 1.1f, true, null)
            .Key(0, stand)
            .Key(0.35f, stand.With(Knees(20) + " to=-8 ne=0 uan=170 lan=-20 hn=-40 uaf=120 laf=30"))
            .Key(0.48f, stand.With(F($"hx={lunge * 0.5f} hy=0.35 to=0 uan=175 lan=-20 hn=-40 uaf=110 laf=30 tn=40 sn=-60 tf=-20 sf=-40")))
            .Key(0.6f, stand.With(F($"to=30 ne=25 hx={lunge} uan=90 lan=-10 hn=-70 uaf=40 laf=10 tn=30 sn=-15 tf=-20")))
            .Key(0.75f, stand.With(F($"to=24 hx={lunge} uan=45 lan=0 hn=-60")))
            .Key(0.92f, stand.With(F($"hx={lunge * 0.45f} hy=0.2 tn=20 sn=-40 tf=10 sf=-30")));
        HurtAndDie(rig, stand, clipSuffix, null);
    }

    static Clip Clip(Rig rig, string name, float duration, bool loop, string? hiddenSlot, (string slot, string att)? shown = null)
    {
        var c = rig.Animation(name, duration, loop);
        if (hiddenSlot != null) c.Show(hiddenSlot, 0, null);
        if (shown is { } s) c.Show(s.slot, 0, s.att);
        return c;
    }

    // ---- animator graphs ----

    public static IEnumerable<(string name, string json)> Animators()
    {
        foreach (var kind in Kinds) yield return ("zombie_" + kind, Graph("zombie_" + kind, "", ClipSuffix(kind)));
        yield return ("zombie_defensive_unarmed", Graph("zombie_defensive", "Unarmed", "Unarmed"));
        yield return ("zombie_ranged", Graph("zombie_ranged", "", "Ranged"));
        yield return ("boss", Graph("boss", "", "Hulk"));
    }

    /// <summary>
    /// Idle, Walk and Attack follow "velocity" (0 or 0.2) and "canAttack"; any state goes to Hurt on
    /// "isHurt" and to Dead on "isDead", and Dead never leaves. "isGameOver" is declared but no
    /// transition waits on it: the stopped level also zeroes "velocity" and "canAttack", which brings
    /// every zombie to Idle, and since nothing clears it, a transition on it would keep them idle after a continue.
    /// </summary>
    static string Graph(string skeleton, string animSuffix, string clipSuffix)
    {
        JsonObject Cond(string p, string mode, float? threshold = null)
        {
            var o = new JsonObject { ["parameter"] = p, ["mode"] = mode };
            if (threshold != null) o["threshold"] = threshold.Value;
            return o;
        }
        JsonObject To(string state, float duration, params JsonObject[] conds) =>
            new() { ["to"] = state, ["duration"] = duration, ["conditions"] = new JsonArray(conds) };

        string hurt = "Hurt" + clipSuffix, die = "Die" + clipSuffix;
        var root = new JsonObject
        {
            ["parameters"] = new JsonObject
            {
                ["velocity"] = new JsonObject { ["type"] = "float", ["default"] = 0 },
                ["canAttack"] = new JsonObject { ["type"] = "bool" },
                ["isHurt"] = new JsonObject { ["type"] = "bool" },
                ["isDead"] = new JsonObject { ["type"] = "bool" },
                ["isGameOver"] = new JsonObject { ["type"] = "bool" },
            },
            ["clips"] = new JsonObject
            {
                ["Idle"] = new JsonObject { ["skeleton"] = skeleton, ["animation"] = "idle" + animSuffix, ["loop"] = true },
                ["Walk"] = new JsonObject { ["skeleton"] = skeleton, ["animation"] = "walk" + animSuffix, ["loop"] = true },
                ["Attack"] = new JsonObject { ["skeleton"] = skeleton, ["animation"] = "attack" + animSuffix, ["loop"] = true },
                [hurt] = new JsonObject { ["skeleton"] = skeleton, ["loop"] = false },
                [die] = new JsonObject { ["skeleton"] = skeleton, ["loop"] = false },
            },
            ["defaultState"] = "Idle",
            ["states"] = new JsonObject
            {
                ["Idle"] = new JsonObject
                {
                    ["clip"] = "Idle",
                    ["transitions"] = new JsonArray(
                        To("Attack", 0.15f, Cond("canAttack", "if")),
                        To("Walk", 0.2f, Cond("velocity", "greater", 0.1f))),
                },
                ["Walk"] = new JsonObject
                {
                    ["clip"] = "Walk",
                    ["transitions"] = new JsonArray(
                        To("Attack", 0.15f, Cond("canAttack", "if")),
                        To("Idle", 0.2f, Cond("velocity", "less", 0.1f))),
                },
                ["Attack"] = new JsonObject
                {
                    ["clip"] = "Attack",
                    ["transitions"] = new JsonArray(
                        To("Walk", 0.2f, Cond("canAttack", "ifNot"), Cond("velocity", "greater", 0.1f)),
                        To("Idle", 0.2f, Cond("canAttack", "ifNot"))),
                },
                ["Hurt"] = new JsonObject
                {
                    ["clip"] = hurt,
                    ["transitions"] = new JsonArray(
                        To("Attack", 0.1f, Cond("isHurt", "ifNot"), Cond("canAttack", "if")),
                        To("Walk", 0.15f, Cond("isHurt", "ifNot"), Cond("velocity", "greater", 0.1f)),
                        To("Idle", 0.15f, Cond("isHurt", "ifNot"))),
                },
                ["Dead"] = new JsonObject { ["clip"] = die },
            },
            ["anyState"] = new JsonArray(
                To("Dead", 0.05f, Cond("isDead", "if")),
                To("Hurt", 0.05f, Cond("isHurt", "if"), Cond("isDead", "ifNot"))),
        };
        return "// Written by tools/Gravewood.RigGen\n" + root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
