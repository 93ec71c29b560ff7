using static Gravewood.RigGen.PlayerRig;

namespace Gravewood.RigGen;

/// <summary>
/// Track 0: what the body does in each movement state. Angles are forward degrees (see <see cref="Pose"/>);
/// hy lifts the hip in world units. The one-shots whose end moves the state machine on (land, roll,
/// skid, wall jump, ledge climb, celebration, the hits) last what the movement and the levels are tuned to.
/// </summary>
public static class PlayerBodyAnimations
{
    const string ArmsRest = "uan=-4 lan=12 hn=0 uaf=6 laf=16 hf=0";
    const string Lying = "hr=-90 hy=-0.62 to=0 ne=15 tn=25 sn=-35 fn=10 tf=10 sf=-15 ff=0 uan=150 lan=20 uaf=120 laf=30";

    public static void Add(Rig rig)
    {
        var stand = Pose.Of(ArmsRest + " tn=0 sn=0 fn=0 tf=0 sf=0 ff=0 to=0 ne=0 hr=0 hx=0 hy=0");

        rig.Animation("idle", 1.6f, loop: true)
            .Key(0, stand.With(Knees(3) + " to=2"))
            .Key(0.8f, stand.With(Knees(8) + " to=4 lan=16 laf=20"));

        // the neck is the aim's: the walking loops leave it to the aim and the torso's lean
        Stride(rig, "run", 0.5f, stand,
            contact: "hy=-0.03 to=12 tn=38 sn=-12 fn=8 tf=-32 sf=-55 ff=-20 uan=-45 lan=85 uaf=50 laf=75",
            passing: "hy=0.07 to=12 tn=-5 sn=-20 fn=0 tf=55 sf=-105 ff=-5 uan=5 lan=90 uaf=5 laf=90");
        Stride(rig, "run2", 0.4f, stand,
            contact: "hy=-0.04 to=22 tn=48 sn=-10 fn=10 tf=-42 sf=-60 ff=-25 uan=-60 lan=95 uaf=70 laf=80",
            passing: "hy=0.1 to=22 tn=-8 sn=-25 fn=0 tf=70 sf=-120 ff=-5 uan=10 lan=100 uaf=10 laf=100");
        Stride(rig, "walk", 1.0f, stand,
            contact: "hy=-0.02 to=3 tn=22 sn=-4 fn=4 tf=-18 sf=-8 ff=-12 uan=-16 lan=14 uaf=18 laf=18",
            passing: "hy=0.02 to=3 tn=-2 sn=-4 fn=0 tf=18 sf=-42 ff=8 uan=0 lan=14 uaf=2 laf=18");

        var crouch = stand.With(Knees(55) + " to=28 ne=-20 uan=25 lan=50 uaf=30 laf=55");
        rig.Animation("crouchIdle", 1.4f, loop: true)
            .Key(0, crouch)
            .Key(0.7f, crouch.With("to=31 ne=-22 uan=27 lan=54"));
        Stride(rig, "crouchWalk", 0.9f, crouch,
            contact: "hy=-0.36 tn=80 sn=-80 fn=10 tf=20 sf=-95 ff=-10",
            passing: "hy=-0.3 tn=50 sn=-110 fn=50 tf=55 sf=-90 ff=30");

        // crouch, spring off the toes, arms thrown up, tuck the knees, reach down for the ground. It
        // lasts the whole arc of a jump (about 1.15 s): its end hands over to falling, which stops a jump
        // carried without input
        rig.Animation("jump", 1.2f)
            .Key(0, stand.With(Knees(30) + " to=18 uan=-45 lan=20 uaf=-40 laf=20"))
            .Key(0.06f, stand.With(Knees(42) + " to=24 uan=-55 lan=20 uaf=-50 laf=20"))
            .Key(0.11f, stand.With(Knees(15) + " hy=0.04 to=8 uan=60 lan=20 uaf=50 laf=20 fn=-20 ff=-20"))
            .Key(0.16f, stand.With("hy=0.08 to=-4 ne=-8 tn=-4 sn=0 fn=-40 tf=-8 sf=-5 ff=-40 uan=160 lan=10 uaf=145 laf=15"))
            .Key(0.34f, stand.With("hy=0.04 to=4 tn=45 sn=-70 fn=-10 tf=25 sf=-55 ff=-15 uan=125 lan=30 uaf=110 laf=35"))
            .Key(0.55f, stand.With("hy=0 to=6 tn=35 sn=-60 fn=-10 tf=15 sf=-45 ff=-15 uan=110 lan=35 uaf=95 laf=40"))
            .Key(0.9f, stand.With("hy=0 to=0 ne=-6 tn=22 sn=-40 fn=-10 tf=-5 sf=-30 ff=-15 uan=120 lan=25 uaf=100 laf=35"))
            .Key(1.2f, stand.With("hy=0.02 to=-4 ne=-12 tn=28 sn=-45 fn=-12 tf=-12 sf=-35 ff=-20 uan=125 lan=25 uaf=100 laf=40"));

        // the double jump: a front somersault, tucked, opening out at the end
        var tuck = "to=30 ne=25 tn=115 sn=-135 fn=0 tf=105 sf=-130 ff=0 uan=70 lan=95 uaf=75 laf=95 hy=0.25";
        rig.Animation("jump3", 0.55f)
            .Key(0, stand.With("hr=0 hy=0.05 to=5 tn=40 sn=-60 tf=20 sf=-40 uan=150 uaf=140"))
            .Key(0.1f, stand.With(tuck + " hr=90"))
            .Key(0.2f, stand.With(tuck + " hr=180"))
            .Key(0.3f, stand.With(tuck + " hr=270"))
            .Key(0.42f, stand.With("hr=350 hy=0.05 to=8 tn=45 sn=-70 fn=-10 tf=25 sf=-55 uan=120 lan=30 uaf=105 laf=35"))
            .Key(0.55f, stand.With("hr=360 hy=0 to=6 tn=35 sn=-60 fn=-10 tf=15 sf=-45 ff=-15 uan=110 lan=35 uaf=95 laf=40"));

        // the preview's show jump: a star jump with a clap
        rig.Animation("jump2", 1.0f)
            .Key(0, stand)
            .Key(0.15f, stand.With(Knees(40) + " to=20 uan=-40 uaf=-35"))
            .Key(0.25f, stand.With(Knees(10) + " hy=0.2 to=5 uan=70 uaf=65 fn=-20 ff=-20"))
            .Key(0.35f, stand.With("hy=0.55 to=-5 ne=-15 tn=30 sn=-10 fn=-30 tf=-30 sf=-10 ff=-30 uan=165 lan=5 uaf=160 laf=5"))
            .Key(0.5f, stand.With("hy=0.6 to=-5 ne=-15 tn=10 sn=-20 fn=-30 tf=-10 sf=-20 ff=-30 uan=178 lan=25 uaf=178 laf=25"))
            .Key(0.7f, stand.With(Knees(35) + " to=15 uan=60 lan=40 uaf=55 laf=40"))
            .Key(1.0f, stand);

        var fall = stand.With("hy=0.02 to=-4 ne=-12 tn=28 sn=-45 fn=-12 tf=-12 sf=-35 ff=-20 uan=125 lan=25 uaf=100 laf=40");
        rig.Animation("falling", 0.6f, loop: true)
            .Key(0, fall)
            .Key(0.3f, fall.With("tn=22 sn=-38 tf=-6 sf=-45 uan=135 lan=35 uaf=92 laf=30"));

        // a forward roll: tuck in, a whole turn about the hip, up on the feet again
        var ball = "to=40 ne=35 tn=120 sn=-140 fn=20 tf=115 sf=-140 ff=20 uan=70 lan=100 uaf=65 laf=100";
        rig.Animation("roll", 0.4f, loop: true, drawnOver: 0.45f)
            .Key(0, stand.With(Knees(35) + " to=25 uan=30 uaf=30"))
            .Key(0.075f, stand.With(ball + " hr=80 hy=-0.25"))
            .Key(0.155f, stand.With(ball + " hr=170 hy=-0.05"))
            .Key(0.235f, stand.With(ball + " hr=260 hy=-0.72"))
            .Key(0.33f, stand.With(Knees(60) + " hr=330 hy=-0.6 to=35 uan=40 uaf=40"))
            .Key(0.45f, stand.With(Knees(30) + " hr=360 to=20 uan=30 uaf=30"));

        rig.Animation("land", 0.25f, drawnOver: 0.3f)
            .Key(0, stand.With(Knees(20) + " to=10 uan=60 uaf=50"))
            .Key(0.07f, stand.With(Knees(50) + " to=30 ne=-15 uan=20 lan=40 uaf=25 laf=40"))
            .Key(0.3f, stand.With(Knees(3) + " to=2"));

        // pressed to the wall in front, sliding: a hand and a foot on the wall
        var wall = stand.With("to=-8 ne=-10 uan=95 lan=10 hn=60 uaf=70 laf=40 tn=10 sn=-25 fn=0 tf=75 sf=-80 ff=70");
        rig.Animation("wallIdle", 0.8f, loop: true)
            .Key(0, wall)
            .Key(0.4f, wall.With("uan=100 tn=14 sn=-30"));
        rig.Animation("wallJump", 0.4f, drawnOver: 0.45f)
            .Key(0, stand.With("to=20 tn=70 sn=-100 fn=20 tf=60 sf=-90 ff=20 uan=40 lan=60 uaf=40 laf=60"))
            .Key(0.1f, stand.With("hy=0.05 to=-10 ne=-15 tn=-20 sn=0 fn=-35 tf=-5 sf=-10 ff=-35 uan=165 lan=10 uaf=150 laf=10"))
            .Key(0.45f, fall);

        // ladder: facing the rungs, reaching hand over hand
        var climb = stand.With("to=4 ne=-20 uan=150 lan=40 hn=20 uaf=120 laf=60 hf=20 tn=55 sn=-85 fn=30 tf=10 sf=-20 ff=10");
        rig.Animation("climbIdle", 1.2f, loop: true)
            .Key(0, climb)
            .Key(0.6f, climb.With("ne=-24 uan=152 uaf=122"));
        var reach = climb.With("hy=0.04");
        var reach2 = stand.With("hy=-0.08 to=4 ne=-20 uan=120 lan=60 hn=20 uaf=150 laf=40 hf=20 tn=10 sn=-20 fn=10 tf=55 sf=-85 ff=30");
        rig.Animation("climbUp", 0.7f, loop: true)
            .Key(0, reach).Key(0.35f, reach2);
        rig.Animation("climbDown", 0.7f, loop: true)
            .Key(0, reach2).Key(0.35f, reach);

        var pushing = stand.With("hy=-0.12 to=32 ne=-25 uan=78 lan=15 hn=-60 uaf=72 laf=22 hf=-60 tn=35 sn=-45 fn=10 tf=-30 sf=-5 ff=-5");
        rig.Animation("pushIdle", 1.0f, loop: true)
            .Key(0, pushing).Key(0.5f, pushing.With("to=34 hy=-0.14"));
        Stride(rig, "push", 1.1f, pushing,
            contact: "hy=-0.14 tn=45 sn=-40 fn=5 tf=-35 sf=-10 ff=-15",
            passing: "hy=-0.08 tn=10 sn=-30 fn=0 tf=30 sf=-70 ff=10");

        var pulling = stand.With("hy=-0.14 to=-22 ne=8 uan=85 lan=0 hn=10 uaf=80 laf=5 hf=10 tn=35 sn=-5 fn=20 tf=-15 sf=-45 ff=5");
        rig.Animation("pullIdle", 1.0f, loop: true)
            .Key(0, pulling).Key(0.5f, pulling.With("to=-24 hy=-0.16"));
        Stride(rig, "pull", 1.1f, pulling,
            contact: "hy=-0.16 tn=35 sn=-5 fn=20 tf=-15 sf=-45 ff=5",
            passing: "hy=-0.1 tn=5 sn=-40 fn=15 tf=10 sf=-20 ff=10");

        // front crawl: the body flat in the water, arms wheeling half a turn apart, feet fluttering
        var flat = "hr=80 hy=-0.45 to=0 ne=-45 fn=-30 ff=-30";
        var swim = rig.Animation("swim", 1.0f, loop: true);
        float[] near = { 180, 90, 0, -90, -180 };
        for (int i = 0; i < 5; i++)
        {
            float t = i * 0.25f;
            float kick = i % 2 == 0 ? 14 : -14;
            swim.Key(t, stand.With(flat + F($" uan={near[i]} lan={(i == 1 ? 30 : 0)} uaf={near[i] - 180} laf={(i == 3 ? 30 : 0)} tn={kick} sn={-10 - kick} tf={-kick} sf={-10 + kick}")));
        }
        // treading water: upright, hands sculling, legs cycling slowly
        var tread = stand.With("hy=-0.1 to=6 ne=-5 uan=45 lan=45 hn=-40 uaf=50 laf=40 hf=-40 tn=35 sn=-60 fn=-20 tf=-5 sf=-50 ff=-20");
        rig.Animation("swimIdle", 1.2f, loop: true)
            .Key(0, tread)
            .Key(0.6f, tread.With("hy=-0.16 uan=60 lan=30 uaf=62 laf=30 tn=-5 sn=-50 tf=35 sf=-60"));

        // Hanging from a ledge: the object stands where the climb ends, on the ledge top by the lip, and
        // the body hangs below it with the hands on the lip (the origin's height); the climb brings it up
        // to stand there, so nothing jumps when the idle follows.
        var hang = stand.With("hx=-0.35 hy=-2.35 to=-4 ne=-18 uan=168 lan=4 hn=0 uaf=162 laf=8 hf=0 tn=-4 sn=-10 fn=-25 tf=6 sf=-16 ff=-25");
        rig.Animation("edgeIdle", 1.4f, loop: true)
            .Key(0, hang).Key(0.7f, hang.With("hr=-4 tn=2 tf=10"));
        // pull up, a knee over the lip, stand up on it
        rig.Animation("edgeClimb", 0.6f, drawnOver: 0.7f)
            .Key(0, hang)
            .Key(0.22f, stand.With("hx=-0.3 hy=-1.65 to=10 ne=-10 uan=110 lan=80 uaf=105 laf=85 tn=40 sn=-70 fn=-10 tf=20 sf=-50 ff=-20"))
            .Key(0.45f, stand.With("hx=-0.12 hy=-0.75 to=40 ne=-20 uan=20 lan=40 uaf=25 laf=40 tn=100 sn=-110 fn=10 tf=10 sf=-90 ff=-30"))
            .Key(0.7f, stand.With(Knees(4) + " hx=0 to=6 uan=0 lan=20 uaf=6 laf=20"));

        rig.Animation("skid", 0.3f, drawnOver: 0.4f)
            .Key(0, stand.With("hy=-0.12 to=-25 ne=10 tn=40 sn=-5 fn=25 tf=-20 sf=-55 ff=-5 uan=60 lan=30 uaf=95 laf=20"))
            .Key(0.25f, stand.With("hy=-0.1 to=-20 ne=8 tn=35 sn=-8 fn=20 tf=-15 sf=-50 ff=-5 uan=45 lan=30 uaf=80 laf=20"))
            .Key(0.4f, stand.With(Knees(5) + " to=2"));

        // hop, both fists up, two pumps, arms wide
        rig.Animation("celebration", 1.2f, drawnOver: 1.6f)
            .Key(0, stand)
            .Key(0.15f, stand.With(Knees(35) + " to=18 uan=-30 uaf=-30"))
            .Key(0.25f, stand.With(Knees(10) + " hy=0.15 to=5 uan=70 uaf=65 fn=-20 ff=-20"))
            .Key(0.35f, stand.With("hy=0.4 to=-6 ne=-18 tn=20 sn=-40 fn=-30 tf=-10 sf=-30 ff=-30 uan=170 lan=10 uaf=165 laf=10"))
            .Key(0.55f, stand.With(Knees(25) + " to=8 uan=150 lan=40 uaf=145 laf=40"))
            .Key(0.75f, stand.With("ne=-20 uan=150 lan=100 uaf=30 laf=60"))
            .Key(0.9f, stand.With("ne=-22 uan=175 lan=5 uaf=30 laf=60"))
            .Key(1.05f, stand.With("ne=-20 uan=150 lan=100 uaf=30 laf=60"))
            .Key(1.2f, stand.With("ne=-22 uan=175 lan=5 uaf=30 laf=60"))
            .Key(1.6f, stand.With("ne=-15 uan=140 lan=10 uaf=140 laf=10"));

        // a hurt: thrown back at the chest, arms flung forward, caught on bent knees
        rig.Animation("hit1", 0.4f)
            .Key(0, stand)
            .Key(0.06f, stand.With(Knees(18) + " hx=-0.06 hr=-10 to=-22 ne=-28 uan=55 lan=40 uaf=70 laf=30"))
            .Key(0.2f, stand.With(Knees(14) + " hx=-0.03 hr=-4 to=-8 ne=-10 uan=25 lan=30 uaf=35 laf=30"))
            .Key(0.4f, stand);
        // knocked off the feet onto the back (the death holds its last pose)
        rig.Animation("hitBig", 0.8f, drawnOver: 0.85f)
            .Key(0, stand)
            .Key(0.08f, stand.With("hr=-18 hx=-0.08 to=-25 ne=-30 uan=70 lan=40 uaf=85 laf=30 tn=20 sn=-10"))
            .Key(0.3f, stand.With("hr=-55 hx=-0.2 hy=-0.35 to=-10 ne=-20 uan=120 lan=30 uaf=110 laf=30 tn=45 sn=-40 tf=30 sf=-30"))
            .Key(0.5f, Pose.Of(Lying).With("hx=-0.3"))
            .Key(0.6f, Pose.Of(Lying).With("hx=-0.32 hy=-0.58 tn=35 sn=-45 uan=140"))
            .Key(0.85f, Pose.Of(Lying).With("hx=-0.33"));
        // sit up, kneel, stand
        rig.Animation("floorGetUp", 0.6f, drawnOver: 1.0f)
            .Key(0, Pose.Of(Lying).With("hx=-0.33"))
            .Key(0.3f, stand.With("hr=-85 hx=-0.25 hy=-0.66 to=80 ne=10 tn=60 sn=-90 fn=20 tf=40 sf=-70 ff=20 uan=40 lan=30 uaf=-30 laf=10"))
            .Key(0.45f, stand.With("hr=-45 hx=-0.18 hy=-0.6 to=55 ne=0 tn=110 sn=-150 fn=40 tf=95 sf=-150 ff=40 uan=30 lan=30 uaf=-10 laf=20"))
            .Key(0.6f, stand.With("hr=0 hx=-0.1 hy=-0.5 to=25 ne=-10 tn=90 sn=-90 fn=0 tf=-20 sf=-100 ff=-60 uan=30 lan=40 uaf=10 laf=30"))
            .Key(0.8f, stand.With(Knees(25) + " hx=-0.03 to=12 uan=10 lan=20 uaf=10 laf=20"))
            .Key(1.0f, stand);
    }

    /// <summary>A loop of two steps: near leg leads at 0 (contact) and passes at a quarter; then the far leg does the same.</summary>
    static void Stride(Rig rig, string name, float duration, Pose basePose, string contact, string passing)
    {
        var c = basePose.With(contact);
        var p = basePose.With(passing);
        rig.Animation(name, duration, loop: true)
            .Key(0, c).Key(duration / 4, p).Key(duration / 2, c.Mirrored()).Key(duration * 3 / 4, p.Mirrored())
            .Fire(0, "footstep", "left").Fire(duration / 2, "footstep", "right");
    }
}
