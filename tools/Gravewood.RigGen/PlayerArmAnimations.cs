namespace Gravewood.RigGen;

/// <summary>
/// Track 1: the arms and what the near hand holds. These key only the arm bones and the weapon slots,
/// so the body underneath keeps running, jumping or swimming (the guns also hold the shoulders upright); the "-fullBody" forms key the whole body
/// (a stroke made standing still). Gun loops last one shot, so the recoil and the flash keep time with
/// the fire rate (0.3 s pistol and machine gun, 0.4 s big gun). The idles keep the bones the aim turns
/// (upper arms) still, so an aim set by code adds to a steady pose.
/// </summary>
public static class PlayerArmAnimations
{
    // how far a shot pushes the gun arm back (the shoulders' x points backwards)
    const float Kick = 0.07f;

    public static void Add(Rig rig)
    {
        string[] arms = HumanBody.ArmBones;
        // a gun is held upright whatever the body does, so it fires where the aim points
        string[] gunArms = [.. arms, "shoulders"];

        // unarmed: nothing in the hand, the body's own arm swing shows through
        rig.Animation("reset", 0.1f).Only(arms).Show("weapon", 0, null).Show("flash", 0, null);

        var pistol = Pose.Of("sh=0 uan=90 lan=0 hn=0 uaf=14 laf=24 hf=0");
        rig.Animation("pistolNearIdle", 1.2f, loop: true).Only(gunArms)
            .Key(0, pistol).Key(0.6f, pistol.With("laf=30"))
            .Show("weapon", 0, "pistol").Show("flash", 0, null);
        // the recoils push the arm back along itself and never turn the gun: the fire timer does not
        // keep step with the loop, and a shot leaving on a kicked-up frame would fly high
        rig.Animation("pistolNearShoot", 0.3f, loop: true).Only(gunArms)
            .Key(0, pistol).Key(0.04f, pistol.With("uaf=20 laf=30")).Key(0.16f, pistol)
            .Move("arm_upper_near", 0, 0, 0).Move("arm_upper_near", 0.04f, Kick, 0).Move("arm_upper_near", 0.16f, 0, 0)
            .Show("weapon", 0, "pistol").Show("flash", 0, "flash_pistol").Show("flash", 0.06f, null);

        // the machine gun at the hip, the far hand under the barrel
        var mg = Pose.Of("sh=0 uan=55 lan=35 hn=0 uaf=78 laf=28 hf=-20");
        rig.Animation("machineGunIdle", 1.2f, loop: true).Only(gunArms)
            .Key(0, mg).Key(0.6f, mg.With("hf=-14"))
            .Show("weapon", 0, "machinegun").Show("flash", 0, null);
        rig.Animation("machineGunShoot", 0.3f, loop: true).Only(gunArms)
            .Key(0, mg).Key(0.03f, mg.With("uaf=74 laf=32")).Key(0.12f, mg)
            .Move("arm_upper_near", 0, 0, 0).Move("arm_upper_near", 0.03f, Kick, 0).Move("arm_upper_near", 0.12f, 0, 0)
            .Show("weapon", 0, "machinegun").Show("flash", 0, "flash_machinegun").Show("flash", 0.05f, null);
        // tip the gun down, far hand to the belt and back with a fresh magazine
        rig.Animation("machineGunReload", 0.9f).Only(gunArms)
            .Key(0, mg)
            .Key(0.15f, mg.With("uan=35 lan=30 hn=-35 uaf=20 laf=30"))
            .Key(0.4f, mg.With("uan=35 lan=30 hn=-35 uaf=-15 laf=40 hf=0"))
            .Key(0.65f, mg.With("uan=35 lan=30 hn=-35 uaf=60 laf=30"))
            .Key(0.75f, mg.With("uan=38 lan=30 hn=-30 uaf=66 laf=34"))
            .Key(0.9f, mg)
            .Show("weapon", 0, "machinegun").Show("flash", 0, null);

        // the big gun on the shoulder
        var big = Pose.Of("sh=0 uan=30 lan=60 hn=0 uaf=65 laf=25 hf=0");
        rig.Animation("gunIdle", 1.2f, loop: true).Only(gunArms)
            .Key(0, big).Key(0.6f, big.With("laf=30"))
            .Show("weapon", 0, "biggun").Show("flash", 0, null);
        rig.Animation("gunShoot", 0.4f, loop: true).Only(gunArms)
            .Key(0, big).Key(0.04f, big.With("uaf=58 laf=32")).Key(0.22f, big)
            .Move("arm_upper_near", 0, 0, 0).Move("arm_upper_near", 0.04f, Kick * 1.6f, 0).Move("arm_upper_near", 0.22f, 0, 0)
            .Show("weapon", 0, "biggun").Show("flash", 0, "flash_gun").Show("flash", 0.07f, null);
        // muzzle up, the far hand slaps a shell in behind and the gun comes down again
        rig.Animation("gunReload1", 1.1f).Only(gunArms)
            .Key(0, big)
            .Key(0.2f, big.With("uan=40 lan=60 hn=40 uaf=30 laf=40"))
            .Key(0.45f, big.With("uan=40 lan=60 hn=40 uaf=-20 laf=30"))
            .Key(0.7f, big.With("uan=40 lan=60 hn=40 uaf=50 laf=70"))
            .Key(0.8f, big.With("uan=42 lan=58 hn=38 uaf=40 laf=70"))
            .Key(1.1f, big)
            .Show("weapon", 0, "biggun").Show("flash", 0, null);

        // fists: jab, cross, uppercut
        var guard = Pose.Of("uan=25 lan=100 hn=0 uaf=35 laf=95 hf=0");
        Stroke(rig, "punch1", 0.28f, guard, "uan=92 lan=0 hn=0", "fist",
            body: "hx=0.04 to=10 tn=20 sn=-10 fn=0 tf=-20 sf=-5 ff=-10");
        Stroke(rig, "punch2", 0.3f, guard, "uaf=95 laf=0 hf=0 uan=10 lan=110", null,
            body: "hx=0.06 to=15 ne=-5 tn=10 sn=-20 fn=10 tf=-25 sf=-5 ff=-15");
        Stroke(rig, "punch3", 0.36f, guard.With("uan=-10 lan=120"), "uan=160 lan=20 hn=10", "fist",
            body: "hy=0.06 to=-8 ne=-15 tn=5 sn=-5 fn=-20 tf=-15 sf=-5 ff=-25");

        // the sword: held up across the fist; overhead chop, forehand slash, rising cut
        var ready = Pose.Of("uan=25 lan=60 hn=10 uaf=30 laf=70 hf=0");
        rig.Animation("meleeIdle", 1.2f, loop: true).Only(arms)
            .Key(0, ready).Key(0.6f, ready.With("hn=4 laf=76"))
            .Show("weapon", 0, "sword").Show("flash", 0, null);
        Swing(rig, "meleeSwing1", 0.4f, ready, "uan=165 lan=40 hn=60", "uan=70 lan=0 hn=-50", "uan=35 lan=20 hn=-40",
            body: "to=18 ne=-5 tn=30 sn=-20 fn=0 tf=-25 sf=-10 ff=-15 hy=-0.04");
        Swing(rig, "meleeSwing2", 0.38f, ready, "uan=90 lan=60 hn=70", "uan=95 lan=0 hn=-20", "uan=60 lan=10 hn=-60",
            body: "hx=0.05 to=10 tn=25 sn=-15 fn=0 tf=-20 sf=-15 ff=-10");
        Swing(rig, "meleeSwing3", 0.45f, ready, "uan=-20 lan=40 hn=-30", "uan=150 lan=10 hn=30", "uan=175 lan=0 hn=20",
            body: "hy=0.08 to=-10 ne=-10 tn=10 sn=-5 fn=-25 tf=-20 sf=-5 ff=-30");
    }

    /// <summary>A punch from the guard and back; its "-fullBody" form steps into it.</summary>
    static void Stroke(Rig rig, string name, float duration, Pose guard, string hit, string? fistAt, string body)
    {
        foreach (bool full in new[] { false, true })
        {
            var clip = rig.Animation(full ? name + "-fullBody" : name, duration);
            if (!full) clip.Only(HumanBody.ArmBones);
            var g = full ? Pose.Of(FullBodyRest).With(Describe(guard)) : guard;
            var h = g.With(hit + (full ? " " + body : ""));
            clip.Key(0, g).Key(duration * 0.3f, h).Key(duration * 0.5f, h).Key(duration, g)
                .Show("weapon", 0, null).Show("flash", 0, null);
            if (fistAt != null) clip.Show("weapon", duration * 0.25f, fistAt).Show("weapon", duration * 0.6f, null);
        }
    }

    /// <summary>A sword stroke: wind up, strike, follow through, back to the ready pose.</summary>
    static void Swing(Rig rig, string name, float duration, Pose ready, string windUp, string strike, string follow, string body)
    {
        foreach (bool full in new[] { false, true })
        {
            var clip = rig.Animation(full ? name + "-fullBody" : name, duration);
            if (!full) clip.Only(HumanBody.ArmBones);
            var r = full ? Pose.Of(FullBodyRest).With(Describe(ready)) : ready;
            var w = r.With(windUp + (full ? " to=-8 ne=-5 hy=-0.02" : ""));
            clip.Key(0, r).Key(duration * 0.25f, w).Key(duration * 0.45f, r.With(strike + (full ? " " + body : "")))
                .Key(duration * 0.65f, r.With(follow + (full ? " " + body : ""))).Key(duration, r)
                .Show("weapon", 0, "sword").Show("flash", 0, null);
        }
    }

    const string FullBodyRest = "hr=0 hx=0 hy=0 to=0 ne=0 tn=0 sn=0 fn=0 tf=0 sf=0 ff=0";

    static string Describe(Pose p)
    {
        var s = new System.Text.StringBuilder();
        foreach (var kv in p.forward)
            foreach (var a in Pose.Aliases)
                if (a.Value == kv.Key) s.Append(PlayerRig.F($"{a.Key}={kv.Value} "));
        return s.ToString();
    }
}
