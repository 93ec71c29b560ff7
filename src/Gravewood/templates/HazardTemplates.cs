using Gravewood.Engine.Animation;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>
/// Templates of the level's hazards, platforms and breakables, and the level map types that place them:
/// "Saw", "SpinningChain", "Mace", "MovingPlatform", "Acid", "Lava", "Spikes", "Pit", "WoodenBox",
/// "CrumblingGround", "ThrownObject", "Torch" and "BulletWall". Settings are object properties; ends are
/// object links "pointA" and "pointB". Sizes are in world units (one tile).
/// </summary>
public static class HazardTemplates
{
    public const string SawType = "Saw", SpinningChainType = "SpinningChain", MaceType = "Mace";
    public const string MovingPlatformType = "MovingPlatform", AcidType = "Acid", LavaType = "Lava";
    public const string SpikesType = "Spikes", PitType = "Pit", WoodenBoxType = "WoodenBox";
    public const string CrumblingGroundType = "CrumblingGround", ThrownObjectType = "ThrownObject";
    public const string TorchType = "Torch", BulletWallType = "BulletWall";

    // saws run per physics step (50 a second), platforms per frame (64 a second)
    public const float SawSpeed = 0.06f;         // units per step: 3 units a second
    public const float PlatformSpeed = 0.04f;    // units per frame: 2.56 units a second
    const float SawRadius = 0.9f;                // the blade's body, inside its teeth
    const float SawSpinRpm = 60f;
    const float MaceRadius = 0.55f;
    const float MaceMass = 40f;                  // heavy enough that the player does not stop its swing
    const float DefaultChainLength = 3f;         // units
    const float DefaultMaceSwing = 45f;          // degrees from hanging straight down
    const float ChainWidth = 20f / 64f;          // the link's drawn width in units
    const float RailWidth = 24f / 64f;           // the rail's drawn width in units
    const float PostLength = 12f;                // a still saw's post runs this far down, behind the ground
    const int PostOrder = -20;                   // behind the map's tile layers, before the backdrop
    static readonly Vector2 PlatformSize = new(3f, 0.5f);
    const float RiderHeight = 0.4f;              // the vertical platform's riding trigger above its top
    const float AcidDropSpeed = 5f;              // units per second as a drop leaves the nozzle
    const float SpikeHeight = 0.55f;             // the deadly band at the foot of the spikes
    static readonly Vector2 TorchReach = new(4f, 3f);
    static readonly Color UnlitTorch = new(0.35f, 0.33f, 0.4f, 1f);
    const float ExplosionFrameRate = 20f;       // frames per second: six frames in 0.3 s
    const float CrumbleFrameRate = 10f;

    static readonly string[] ExplosionFrames = { "items/explosion/0", "items/explosion/1", "items/explosion/2", "items/explosion/3", "items/explosion/4", "items/explosion/5" };
    static readonly string[] CrumbleFrames = { "items/crumble/whole", "items/crumble/cracked" };
    static readonly string[] CastleCrumbleFrames = { "castle/crumble/whole", "castle/crumble/cracked" };
    /// <summary>The lit flame's drawing order (the unlit torch one below it).</summary>
    internal const int TorchOrder = 2;
    static readonly string[] TorchFrames = { "castle/torch/0", "castle/torch/1", "castle/torch/2", "castle/torch/3" };
    static readonly string[] BoxPieces = { "items/box/piece_0", "items/box/piece_1", "items/box/piece_2", "items/box/piece_3" };

    // the coin a broken box spills
    public static Func<GameObject> coinTemplate = CoinTemplates.DroppedCoin;
    // the blood a saw draws: the same flying drops as a wounded zombie's
    public static Func<GameObject> hurtBloodTemplate = ZombieTemplates.HurtBlood;

    /// <summary>Adds the hazard types to the level map's registry.</summary>
    public static void Register()
    {
        LevelTypes.Register(SawType, SawFromMap);
        LevelTypes.Register(SpinningChainType, SpinningChainFromMap);
        LevelTypes.Register(MaceType, MaceFromMap);
        LevelTypes.Register(MovingPlatformType, MovingPlatformFromMap);
        LevelTypes.Register(AcidType, AcidFromMap);
        LevelTypes.Register(LavaType, LavaFromMap);
        LevelTypes.Register(SpikesType, SpikesFromMap);
        LevelTypes.Register(PitType, PitFromMap);
        // a box's coins join the level's total when it breaks, not when the level is built
        LevelTypes.Register(WoodenBoxType, WoodenBoxFromMap);
        LevelTypes.Register(CrumblingGroundType, CrumblingGroundFromMap);
        LevelTypes.Register(ThrownObjectType, ThrownObjectFromMap);
        LevelTypes.Register(TorchType, TorchFromMap);
        LevelTypes.Register(BulletWallType, BulletWallFromMap);
    }

    // ---- templates

    /// <summary>A saw blade on a kinematic body: <c>vertical</c> picks the up-and-down controller, else side to side.</summary>
    public static GameObject Saw(bool vertical)
    {
        var t = Hazard("Saw");
        var body = t.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        t.AddComponent<CircleCollider2D>().radius = SawRadius;
        var blood = hurtBloodTemplate();
        var bite = HitSound("saw");
        if (vertical)
        {
            var c = t.AddComponent<ChainAndSawController>();
            c.hurtBlood = blood;
            c.hitSound = bite;
        }
        else
        {
            var c = t.AddComponent<ChainAndSawHorizontalController>();
            c.hurtBlood = blood;
            c.hitSound = bite;
        }
        SpinningBlade(t);
        return t;
    }

    static void SpinningBlade(GameObject saw)
    {
        var blade = Child(saw, "Blade", Vector2.Zero);
        Sprite(blade, "items/saw", 3);
        blade.AddComponent<ChainRotateController>().rotationsPerMinute = SawSpinRpm;
    }

    /// <summary>A chain of <paramref name="length"/> turning about its top, with a saw (or a mace) at its end.</summary>
    public static GameObject SpinningChain(float length, bool withMace)
    {
        var t = Hazard("SpinningChain");
        t.AddComponent<ChainRotateController>();
        Chain(t, Vector2.Zero, new Vector2(0f, -length));
        Axle(t, Vector2.Zero, 4);
        var end = Child(t, withMace ? "Mace" : "Saw", new Vector2(0f, -length));
        end.layer = Layers.Hazard;
        // carried round by the chain: kinematic, so the turn moves it and nothing pushes it back
        end.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var blood = hurtBloodTemplate();
        if (withMace)
        {
            end.AddComponent<CircleCollider2D>().radius = MaceRadius;
            end.AddComponent<MaceOnChainController>().hurtBlood = blood;
            Sprite(end, "items/mace", 3);
        }
        else
        {
            end.AddComponent<CircleCollider2D>().radius = SawRadius;
            // without markers the saw keeps still on its chain and only bites
            var saw = end.AddComponent<ChainAndSawController>();
            saw.hurtBlood = blood;
            saw.hitSound = HitSound("saw");
            SpinningBlade(end);
        }
        return t;
    }

    /// <summary>A mace hanging <paramref name="length"/> below a fixed pivot on a hinge, let go <paramref name="swing"/> degrees out.</summary>
    public static GameObject Mace(float length, float swing)
    {
        var t = Hazard("MaceOnChain");
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        Sprite(t, "items/chain_link", 4);
        Axle(t, Vector2.Zero, 5);

        float a = swing * Mathf.Deg2Rad;
        var hang = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * length;
        var mace = Child(t, "Mace", hang);
        mace.layer = Layers.Hazard;
        mace.transform.localEulerAngles = new Vector3(0f, 0f, swing);
        var body = mace.AddComponent<Rigidbody2D>();
        body.useAutoMass = false;
        body.mass = MaceMass;
        body.drag = 0f;
        body.angularDrag = 0f;
        mace.AddComponent<CircleCollider2D>().radius = MaceRadius;
        var hinge = mace.AddComponent<HingeJoint2D>();
        hinge.connectedBody = t.GetComponent<Rigidbody2D>();
        hinge.autoConfigureConnectedAnchor = false;
        hinge.anchor = new Vector2(0f, length);
        hinge.connectedAnchor = Vector2.Zero;
        mace.AddComponent<MaceOnChainController>().hurtBlood = hurtBloodTemplate();
        Chain(mace, Vector2.Zero, new Vector2(0f, length));
        Sprite(mace, "items/mace", 3);
        return t;
    }

    /// <summary>A platform on a kinematic body; a vertical one carries a riding trigger on its top.</summary>
    public static GameObject MovingPlatform(bool vertical)
    {
        var t = GameObject.CreateTemplate("MovingPlatform");
        t.tag = Constants.GROUND_TAG;
        t.layer = Layers.Platform;
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        t.AddComponent<BoxCollider2D>().size = PlatformSize;
        Sprite(t, "items/platform", 2);
        if (vertical)
        {
            t.AddComponent<UpDownMovementController>().speed = PlatformSpeed;
            var rider = Child(t, "Rider", new Vector2(0f, (PlatformSize.Y + RiderHeight) * 0.5f));
            rider.layer = Layers.Trigger;
            var box = rider.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(PlatformSize.X - 0.2f, RiderHeight);
            rider.AddComponent<UDColliderController>();
        }
        else t.AddComponent<RightAndLeftMovementController>().speed = PlatformSpeed;
        return t;
    }

    /// <summary>A stream of acid falling <paramref name="height"/> from its nozzle (the object's origin) over <paramref name="width"/>.</summary>
    public static GameObject Acid(float width, float height)
    {
        var t = Hazard("AcidFall");
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var trigger = t.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(width, height);
        trigger.offset = new Vector2(0f, -height * 0.5f);

        var stream = Child(t, "Stream", Vector2.Zero);
        stream.transform.localEulerAngles = new Vector3(0f, 0f, 180f); // particles leave along the object's up
        var ps = stream.AddComponent<ParticleSystem>();
        ps.sprite = PlayerTemplate.SafeSprite("items/acid/drop");
        ps.sortingLayerName = "Effects";
        ps.playOnAwake = false; // the controller turns it on, so the acid starts running
        ps.shapeAngle = 4f;
        ps.shapeRadius = width * 0.3f;
        ps.startSpeed = new MinMax(AcidDropSpeed * 0.9f, AcidDropSpeed * 1.1f);
        ps.gravityModifier = 1f;
        ps.startSize = new MinMax(0.22f, 0.34f);
        ps.startLifetime = FallTime(height, AcidDropSpeed);
        ps.rateOverTime = 30f * MathF.Max(1f, width);
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0.8f);

        var nozzle = Child(t, "Nozzle", new Vector2(0f, 0.1f));
        Sprite(nozzle, "items/acid/body", 3).transform.localScale = new Vector3(width * 0.8f, 0.35f, 1f);
        var pool = Child(t, "Pool", new Vector2(0f, -height));
        Sprite(pool, "items/acid/pool", 1).transform.localScale = new Vector3(MathF.Max(0.6f, width * 0.6f), 0.6f, 1f);

        var acid = t.AddComponent<AcidFallController>();
        acid.acidFallObject = stream;
        acid.acidCollider = trigger;
        acid.hitSound = HitSound("acid");
        return t;
    }

    // the time a drop thrown down at v takes to fall h under the world's gravity
    static float FallTime(float h, float v)
    {
        float g = MathF.Abs(Physics2D.gravity.Y);
        return (-v + MathF.Sqrt(v * v + 2f * g * h)) / g;
    }

    /// <summary>A pool of lava <paramref name="width"/> by <paramref name="height"/>, its origin at the centre.</summary>
    public static GameObject Lava(float width, float height)
    {
        var t = Hazard("Lava");
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var trigger = t.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(width, height);
        t.AddComponent<LavaColliderController>().hitSound = HitSound("lava");
        float top = height * 0.5f;
        var body = Child(t, "Body", new Vector2(0f, -0.5f));
        Tiled(body, "items/lava/body", new Vector2(width, MathF.Max(0f, height - 1f)), 2);
        var surface = Child(t, "Surface", new Vector2(0f, top - 1f));
        Tiled(surface, "items/lava/surface", new Vector2(width, 1f), 2);
        return t;
    }

    /// <summary>A row of spikes <paramref name="width"/> wide standing on the object's origin.</summary>
    public static GameObject Spikes(float width)
    {
        var t = Hazard("DeadSpikes");
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var trigger = t.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(width, SpikeHeight);
        trigger.offset = new Vector2(0f, SpikeHeight * 0.5f);
        t.AddComponent<DeadSpikesController>();
        Tiled(t, "items/spikes", new Vector2(width, 40f / 64f), 2);
        return t;
    }

    /// <summary>The invisible pit trigger below the level.</summary>
    public static GameObject Pit(Vector2 size)
    {
        var t = GameObject.CreateTemplate("BottomDestroyer");
        t.layer = Layers.Trigger;
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var trigger = t.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = size;
        t.AddComponent<BottomDestroyerController>();
        return t;
    }

    /// <summary>A wooden box that falls until it lands, breaks under fire and spills coins.</summary>
    public static GameObject WoodenBox()
    {
        var t = GameObject.CreateTemplate("WoodenBox");
        t.tag = Constants.WOODEN_BOX_TAG;
        t.layer = Layers.Breakable;
        var body = t.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        t.AddComponent<BoxCollider2D>().size = new Vector2(0.98f, 0.98f);
        Sprite(t, "items/box/whole", 2);
        var box = t.AddComponent<WoodenBoxController>();
        box.smallExplosion = SmallExplosion();
        box.woodExplosion = WoodExplosion();
        box.bulletImpactEffect = BulletImpact();
        box.coinObject = coinTemplate();
        // the most coins one box spills, made ahead (copies of a removed coin are used again)
        box.coinObject.PrepareCopies(box.coinsMax);
        return t;
    }

    /// <summary>Ground <paramref name="size"/> big that cracks and falls after the player steps on it.</summary>
    public static GameObject CrumblingGround(Vector2 size, WORLDS world = WORLDS.Forest)
    {
        var frames = world == WORLDS.Castle ? CastleCrumbleFrames : CrumbleFrames;
        var t = GameObject.CreateTemplate("CrumblingGround");
        t.tag = Constants.GROUND_TAG;
        t.layer = Layers.Ground;
        t.AddComponent<Rigidbody2D>().freezeRotation = true;
        t.AddComponent<BoxCollider2D>().size = size;
        var look = Tiled(t, frames[0], size, 1);
        var graph = new RuntimeAnimatorController("Crumble");
        graph.AddState("crumble", graph.AddClip(AnimationClip.FromFrames("crumble", frames, CrumbleFrameRate, true)));
        look.gameObject.AddComponent<Animator>().runtimeAnimatorController = graph;
        t.AddComponent<DestroyTerrainController>();
        return t;
    }

    /// <summary>A splinter thrown off along <paramref name="angle"/> degrees with <paramref name="force"/>; it goes when it lands.</summary>
    public static GameObject ThrownObject(float angle, float force)
    {
        var t = GameObject.CreateTemplate("ThrownObject");
        t.layer = Layers.Effects;
        t.AddComponent<Rigidbody2D>();
        var c = t.AddComponent<CircleCollider2D>();
        c.radius = 0.2f;
        c.isTrigger = true;
        Sprite(t, BoxPieces[0], 4);
        var thrown = t.AddComponent<ThrowObjectController>();
        thrown.angle = angle;
        thrown.force = force;
        return t;
    }

    /// <summary>A castle torch standing on the object's origin; its flame burns while the player is near.</summary>
    public static GameObject Torch()
    {
        var t = GameObject.CreateTemplate("Torch");
        t.layer = Layers.Trigger;
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var reach = t.AddComponent<BoxCollider2D>();
        reach.isTrigger = true;
        reach.size = TorchReach;
        reach.offset = new Vector2(0f, TorchReach.Y * 0.5f);
        Sprite(t, TorchFrames[0], TorchOrder - 1).color = UnlitTorch;
        var flame = Child(t, "Flame", Vector2.Zero);
        var lit = Sprite(flame, TorchFrames[0], TorchOrder);
        var graph = new RuntimeAnimatorController("Torch");
        graph.AddState("burn", graph.AddClip(AnimationClip.FromFrames("burn", TorchFrames, 8f, true)));
        lit.gameObject.AddComponent<Animator>().runtimeAnimatorController = graph;
        t.AddComponent<TorchController>().childObject = flame;
        return t;
    }

    /// <summary>A wall that swallows the player's bullets; the player walks through its shimmer.</summary>
    public static GameObject BulletWall(Vector2 size, WORLDS world = WORLDS.Forest)
    {
        var t = GameObject.CreateTemplate("BulletWall");
        t.layer = Layers.Trigger;
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var box = t.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        // in front of the walls that often hold it, so the player sees where his shots end
        Tiled(t, (world == WORLDS.Castle ? "castle" : "forest") + "/bullet_wall", size, 1);
        t.AddComponent<Destroyer>();
        return t;
    }

    // ---- effects

    /// <summary>A one-off sound of a hazard at work; it removes itself when the clip ends.</summary>
    public static GameObject HitSound(string clip)
    {
        var t = GameObject.CreateTemplate(clip + "Sound");
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = PlayerTemplate.SafeClip(clip);
        t.AddComponent<GeneralSoundController>();
        return t;
    }

    /// <summary>The box's burst: six frames of fire with its bang; gone after 1.5 s.</summary>
    public static GameObject SmallExplosion() => TemplateCache.Shared("SmallExplosion", () => MakeSmallExplosion());

    static GameObject MakeSmallExplosion()
    {
        var t = GameObject.CreateTemplate("SmallExplosion");
        t.layer = Layers.Effects;
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = PlayerTemplate.SafeClip("explosion");
        var look = Sprite(t, ExplosionFrames[0], 10);
        look.sortingLayerName = "Effects";
        var graph = new RuntimeAnimatorController("SmallExplosion");
        graph.AddState("explode", graph.AddClip(AnimationClip.FromFrames("explode", ExplosionFrames, ExplosionFrameRate, false)));
        t.AddComponent<Animator>().runtimeAnimatorController = graph;
        t.AddComponent<SmallExplosionController>();
        t.PrepareCopies(2);
        return t;
    }

    /// <summary>Splinters of a burst box flying out under gravity; gone after a second.</summary>
    public static GameObject WoodExplosion() => TemplateCache.Shared("WoodExplosion", () => MakeWoodExplosion());

    static GameObject MakeWoodExplosion()
    {
        var t = GameObject.CreateTemplate("WoodExplosion");
        t.layer = Layers.Effects;
        var ps = t.AddComponent<ParticleSystem>();
        ps.sprite = PlayerTemplate.SafeSprite(BoxPieces[1]);
        ps.looping = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleSystem.Burst(0f, 12));
        ps.shapeAngle = 160f;
        ps.startSpeed = new MinMax(4f, 8f);
        ps.startSize = new MinMax(0.25f, 0.5f);
        ps.startLifetime = new MinMax(0.6f, 1f);
        ps.rotationSpeed = new MinMax(-360f, 360f);
        ps.gravityModifier = 2f;
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        t.AddComponent<ExplodedDestoryer>().meshRendrer = ps;
        t.PrepareCopies(2);
        return t;
    }

    /// <summary>The flash and sparks where a bullet hits the box; gone after 0.2 s.</summary>
    public static GameObject BulletImpact() => TemplateCache.Shared("BulletImpact", () => MakeBulletImpact());

    static GameObject MakeBulletImpact()
    {
        var t = GameObject.CreateTemplate("BulletImpact");
        t.layer = Layers.Effects;
        Sprite(t, "items/impact", 10).transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var sparks = Child(t, "Sparks", Vector2.Zero);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.sprite = PlayerTemplate.SafeSprite("items/spark");
        ps.sortingLayerName = "Effects";
        ps.looping = false;
        ps.duration = 0.05f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleSystem.Burst(0f, 6));
        ps.shapeAngle = 180f;
        ps.startSpeed = new MinMax(2f, 5f);
        ps.startSize = new MinMax(0.1f, 0.2f);
        ps.startLifetime = new MinMax(0.1f, 0.2f);
        t.AddComponent<BulletParticlesController>();
        t.PrepareCopies(6);
        return t;
    }

    // ---- map types

    static GameObject SawFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var at = Centre(o);
        var a = OptionalLink(map, o, "pointA");
        var b = OptionalLink(map, o, "pointB");
        if ((a == null) != (b == null)) throw Refuse(map, o, "a saw needs both 'pointA' and 'pointB' linked, or neither (a saw that stands still)");
        bool vertical = a == null || MathF.Abs(b!.Value.X - a.Value.X) < MathF.Abs(b.Value.Y - a.Value.Y);
        if (a != null && !vertical && !(a.Value.X < b!.Value.X)) throw Refuse(map, o, "a side-to-side saw's 'pointA' must lie left of its 'pointB'");
        var saw = Place(Saw(vertical), parent, at, o);
        float speed = Positive(map, o, "speed", SawSpeed);
        if (a != null)
        {
            var ma = Marker(parent, o, "pointA", a.Value);
            var mb = Marker(parent, o, "pointB", b!.Value);
            var holder = Holder(parent, o, "Chain");
            Chain(holder, a.Value, b.Value);
            Axle(holder, a.Value, 1);
            Axle(holder, b.Value, 1);
            if (vertical)
            {
                var c = saw.GetComponent<ChainAndSawController>()!;
                c.pointA = ma; c.pointB = mb; c.speed = speed;
            }
            else
            {
                var c = saw.GetComponent<ChainAndSawHorizontalController>()!;
                c.pointA = ma; c.pointB = mb; c.speed = speed;
            }
        }
        else
        {
            // a saw that stands still turns on a post coming up from the ground
            var post = Holder(parent, o, "Post");
            Rail(post, at, at - new Vector2(0f, PostLength), PostOrder);
            Axle(post, at, 4);
        }
        return saw;
    }

    static GameObject SpinningChainFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        float length = Positive(map, o, "length", DefaultChainLength);
        string end = o.properties.GetString("end", "saw");
        if (end != "saw" && end != "mace") throw Refuse(map, o, $"its 'end' is '{end}'; a spinning chain ends in a 'saw' or a 'mace'");
        var chain = Place(SpinningChain(length, end == "mace"), parent, Centre(o), o);
        var turn = chain.GetComponent<ChainRotateController>()!;
        turn.rotationsPerMinute = Number(map, o, "rotationsPerMinute", turn.rotationsPerMinute);
        turn.isLeft = o.properties.GetBool("isLeft");
        return chain;
    }

    static GameObject MaceFromMap(TiledMap map, TiledObject o, Transform parent) =>
        Place(Mace(Positive(map, o, "length", DefaultChainLength), Number(map, o, "swing", DefaultMaceSwing)), parent, Centre(o), o);

    static GameObject MovingPlatformFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var a = OptionalLink(map, o, "pointA") ?? throw Refuse(map, o, "a moving platform needs an object property 'pointA' linking one end");
        var b = OptionalLink(map, o, "pointB") ?? throw Refuse(map, o, "a moving platform needs an object property 'pointB' linking the other end");
        if (a == b) throw Refuse(map, o, "its 'pointA' and 'pointB' are the same place");
        bool vertical = MathF.Abs(b.X - a.X) < MathF.Abs(b.Y - a.Y);
        var platform = Place(MovingPlatform(vertical), parent, Centre(o), o);
        var ma = Marker(parent, o, "pointA", a);
        var mb = Marker(parent, o, "pointB", b);
        // the rail it runs along, bolted at both ends, under the platform
        var rail = Holder(parent, o, "Rail");
        Rail(rail, a, b, 0);
        Axle(rail, a, 1);
        Axle(rail, b, 1);
        float speed = Positive(map, o, "speed", PlatformSpeed);
        if (vertical)
        {
            var c = platform.GetComponent<UpDownMovementController>()!;
            c.pointA = ma; c.pointB = mb; c.speed = speed;
        }
        else
        {
            var c = platform.GetComponent<RightAndLeftMovementController>()!;
            c.pointA = ma; c.pointB = mb; c.speed = speed;
        }
        return platform;
    }

    static GameObject AcidFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var size = AreaOf(map, o);
        var top = new Vector2(o.center.X, o.center.Y + size.Y * 0.5f);
        var acid = Place(Acid(size.X, size.Y), parent, top, o);
        var c = acid.GetComponent<AcidFallController>()!;
        c.delayTime = Positive(map, o, "delayTime", c.delayTime);
        return acid;
    }

    static GameObject LavaFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var size = AreaOf(map, o);
        return Place(Lava(size.X, size.Y), parent, o.center, o);
    }

    static GameObject SpikesFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var size = AreaOf(map, o);
        return Place(Spikes(size.X), parent, new Vector2(o.center.X, o.center.Y - size.Y * 0.5f), o);
    }

    static GameObject PitFromMap(TiledMap map, TiledObject o, Transform parent) =>
        Place(Pit(AreaOf(map, o)), parent, o.center, o);

    static GameObject WoodenBoxFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var box = Place(WoodenBox(), parent, Centre(o), o).GetComponent<WoodenBoxController>()!;
        box.health = Positive(map, o, "health", box.health);
        box.coinsMin = o.properties.Has("coinsMin") ? WholeAtLeast(map, o, "coinsMin", 0) : box.coinsMin;
        box.coinsMax = o.properties.Has("coinsMax") ? WholeAtLeast(map, o, "coinsMax", 1) : box.coinsMax;
        if (box.coinsMax <= box.coinsMin) throw Refuse(map, o, $"its 'coinsMax' ({box.coinsMax}) must be above its 'coinsMin' ({box.coinsMin}): the count is drawn from coinsMin up to coinsMax - 1");
        return box.gameObject;
    }

    static GameObject CrumblingGroundFromMap(TiledMap map, TiledObject o, Transform parent) =>
        Place(CrumblingGround(AreaOf(map, o), LevelLoader.WorldOf(map)), parent, o.center, o);

    static GameObject ThrownObjectFromMap(TiledMap map, TiledObject o, Transform parent) =>
        Place(ThrownObject(Number(map, o, "angle", 45f), Number(map, o, "force", 40f)), parent, Centre(o), o);

    static GameObject TorchFromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var feet = o.shape == TiledShape.Point ? o.position : new Vector2(o.center.X, o.center.Y - o.height * 0.5f);
        return Place(Torch(), parent, feet, o);
    }

    static GameObject BulletWallFromMap(TiledMap map, TiledObject o, Transform parent) =>
        Place(BulletWall(AreaOf(map, o), LevelLoader.WorldOf(map)), parent, o.center, o);

    // ---- helpers

    static GameObject Hazard(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.layer = Layers.Hazard;
        return t;
    }

    static GameObject Child(GameObject parent, string name, Vector2 at)
    {
        var c = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.transform.localPosition = new Vector3(at, 0f);
        return c;
    }

    static SpriteRenderer Sprite(GameObject on, string picture, int order)
    {
        var r = on.AddComponent<SpriteRenderer>();
        r.sprite = PlayerTemplate.SafeSprite(picture);
        r.sortingOrder = order;
        return r;
    }

    static SpriteRenderer Tiled(GameObject on, string picture, Vector2 size, int order)
    {
        var r = Sprite(on, picture, order);
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = size;
        return r;
    }

    // a chain of links drawn from one point to another in the holder's own frame
    static void Chain(GameObject holder, Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= 0f) return;
        var links = Child(holder, "Links", (from + to) * 0.5f);
        // the link picture runs along y
        links.transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg - 90f);
        Tiled(links, "items/chain_link", new Vector2(ChainWidth, length), 0);
    }

    // a straight rail (or post) from one point to another in the holder's own frame
    static void Rail(GameObject holder, Vector2 from, Vector2 to, int order)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= 0f) return;
        var bar = Child(holder, "Rail", (from + to) * 0.5f);
        // the rail picture runs along y
        bar.transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg - 90f);
        Tiled(bar, "items/rail", new Vector2(RailWidth, length), order);
    }

    // the bolt a chain, rail or post turns about or is fixed by
    static void Axle(GameObject holder, Vector2 at, int order) => Sprite(Child(holder, "Axle", at), "items/axle", order);

    static GameObject Place(GameObject template, Transform parent, Vector2 at, TiledObject o)
    {
        // map coordinates are the level's own: local to the layer's holder, which sits at the level root's origin
        var made = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        made.transform.localPosition = new Vector3(at, 0f);
        made.name = o.name.Length > 0 ? o.name : $"{o.type}#{o.id}";
        return made;
    }

    static GameObject Holder(Transform parent, TiledObject o, string what)
    {
        var go = new GameObject($"{o.type}#{o.id} {what}");
        go.transform.SetParent(parent, false);
        return go;
    }

    static GameObject Marker(Transform parent, TiledObject o, string property, Vector2 at)
    {
        var go = new GameObject($"{o.type}#{o.id} {property}");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(at, 0f);
        return go;
    }

    static Vector2 Centre(TiledObject o) => o.shape == TiledShape.Point ? o.position : o.center;

    static Vector2? OptionalLink(TiledMap map, TiledObject o, string property)
    {
        int id = o.properties.GetObjectId(property);
        if (id == 0)
        {
            if (o.properties.Has(property)) throw Refuse(map, o, $"its '{property}' must be an object property linking a marker");
            return null;
        }
        var target = map.FindObject(id) ?? throw Refuse(map, o, $"its '{property}' links object {id}, which is not in the map");
        return target.shape == TiledShape.Point ? target.position : target.center;
    }

    static Vector2 AreaOf(TiledMap map, TiledObject o)
    {
        if (o.shape != TiledShape.Rectangle || !(o.width > 0f) || !(o.height > 0f))
            throw Refuse(map, o, $"a '{o.type}' is drawn as a rectangle with a width and a height");
        if (o.rotation != 0f) throw Refuse(map, o, $"a '{o.type}' cannot be rotated");
        return new Vector2(o.width, o.height);
    }

    static float Number(TiledMap map, TiledObject o, string property, float fallback)
    {
        if (!o.properties.TryGet(property, out var p)) return fallback;
        if (p.type != TiledPropertyType.Float && p.type != TiledPropertyType.Int) throw Refuse(map, o, $"its '{property}' must be a number");
        float v = o.properties.GetFloat(property, fallback);
        if (!float.IsFinite(v)) throw Refuse(map, o, $"its '{property}' must be a finite number");
        return v;
    }

    static float Positive(TiledMap map, TiledObject o, string property, float fallback)
    {
        float v = Number(map, o, property, fallback);
        if (!(v > 0f)) throw Refuse(map, o, $"its '{property}' must be above 0");
        return v;
    }

    static int WholeAtLeast(TiledMap map, TiledObject o, string property, int least)
    {
        if (!o.properties.TryGet(property, out var p) || p.type != TiledPropertyType.Int) throw Refuse(map, o, $"its '{property}' must be a whole number");
        int v = o.properties.GetInt(property);
        if (v < least) throw Refuse(map, o, $"its '{property}' must be at least {least}");
        return v;
    }

    static TiledMapException Refuse(TiledMap map, TiledObject o, string reason) => new(map.file, o.layer, o.id, reason);
}
