using System.IO;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Audio;
using static Gravewood.MapObjects;

namespace Gravewood;

/// <summary>
/// The four melee zombies built in code, with their blood, damage numbers, death cries and shield
/// effects, and their placement from Tiled maps by type ("Zombie.Unarmed", "Zombie.Crawling",
/// "Zombie.Defensive", "Zombie.Melee").
/// Layout the bullets and the sword rely on: container / zombie (EnemyController, body, animator) /
/// zombieObject (turned to face) / torso and back colliders / head collider; the sword target is a
/// direct child of the zombie; the patrol markers are children of the container so they stay put.
/// The figure is the kind's skeleton (content/skeletons/zombie_&lt;kind&gt;.json) on "zombieObject/Rig", played
/// by its graph (content/animators); hand, head, torso and shield zones ride their bones. Should a rig
/// file be missing, a sprite puppet of the zombies atlas with a stand-in graph of the same clip and
/// parameter names takes its place, so the level still plays.
/// </summary>
public static class ZombieTemplates
{
    public const string UnarmedType = "Zombie.Unarmed";
    public const string CrawlingType = "Zombie.Crawling";
    public const string DefensiveType = "Zombie.Defensive";
    public const string MeleeType = "Zombie.Melee";
    public static readonly string[] MapTypes = { UnarmedType, CrawlingType, DefensiveType, MeleeType };

    // the puppet is drawn at the art's scale: 64 px a unit, feet at the zombie's origin, about 2.2 units tall
    const float Px = 1f / 64f;
    const float HipHeight = 59 * Px;
    const float CrawlHipHeight = 22 * Px;
    // the blow: zombies stand to attack at up to 3.8 units (4 with a shield), so the figure pounces this far
    // and its leading hand (or shield edge) reaches a player standing where the zombie stopped
    const float Lunge = 3f;
    const float AttackSeconds = 1.1f;
    const float WalkSeconds = 0.8f;
    const float DefaultPatrolHalfWidth = 3f;

    // the zombie's own solid body: narrow, so zombies line up rather than pile up
    static readonly Vector2 BodySize = new(0.7f, 1.9f);
    static readonly Vector2 CrawlBodySize = new(1.6f, 0.7f);
    static readonly PhysicsMaterial2D Frictionless = new("ZombieFeet") { friction = 0f };

    // hurt and death clip lengths per kind (seconds): read back by the brain at set-up
    static float HurtSeconds(string kind) => kind == Constants.ENEMY_CRAWLING_NAME ? 0.4f : 0.5f;
    static float DieSeconds(string kind) => kind == Constants.ENEMY_CRAWLING_NAME ? 0.8f : 1.0f;

    /// <summary>The template of one kind (a <see cref="Constants"/> kind name, e.g. "Unarmed").</summary>
    public static GameObject Zombie(string kind)
    {
        if (Array.IndexOf(Kinds, kind) < 0) throw new ArgumentException($"'{kind}' is not a zombie kind ({string.Join(", ", Kinds)})", nameof(kind));
        bool crawling = kind == Constants.ENEMY_CRAWLING_NAME;
        bool defensive = kind == Constants.ENEMY_DEFENSIVE_NAME;
        string art = "zombies/zombie/" + kind.ToLowerInvariant() + "/";

        var container = GameObject.CreateTemplate("Zombie" + kind + "Container");
        var zombie = Child(container, "Zombie" + kind, Vector2.Zero);
        zombie.layer = Layers.Enemy;
        var body = zombie.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        var solid = zombie.AddComponent<BoxCollider2D>();
        solid.size = crawling ? CrawlBodySize : BodySize;
        solid.offset = new Vector2(0f, solid.size.Y * 0.5f);
        // the brain sets the walking speed every step; friction would only shave it
        solid.sharedMaterial = Frictionless;

        var animator = zombie.AddComponent<Animator>();
        var brain = zombie.AddComponent<EnemyController>();
        brain.enemyAnimator = animator;

        var visual = Child(zombie, "zombieObject", Vector2.Zero);
        brain.zombieObject = visual;
        var rigObject = Child(visual, "Rig", Vector2.Zero);
        var graph = RigGraph(kind, out var rigData);
        var rig = rigData != null ? AddRig(rigObject, rigData) : null;
        var handParent = rig != null ? rigObject : Puppet(rigObject, art, kind).hand;

        // hit zones: torso and back are grandchildren of the zombie, the head one level deeper
        // a crawler's zones reach up past its raised head to where a standing player's shots fly (about
        // 1.6 units up): on a phone the player cannot crouch, and a crawler nobody can hit is no fight
        float torsoY = crawling ? 0.9f : 1.25f;
        var torsoAt = new Vector2(crawling ? 0.25f : 0f, torsoY);
        var headAt = torsoAt + (crawling ? new Vector2(0.35f, 0.55f) : new Vector2(0.05f, 0.75f));
        var backAt = new Vector2(crawling ? -0.45f : -0.4f, torsoY);
        var torso = Zone(visual, "Torso", Constants.ENEMY_TORSO_TAG, torsoAt, crawling ? new Vector2(1.0f, 1.4f) : new Vector2(0.7f, 0.9f), Layers.EnemyBody);
        var head = Zone(torso, "Head", Constants.ENEMY_HEAD_TAG, headAt - torsoAt, new Vector2(0.55f, 0.55f), Layers.EnemyHead);
        var back = Zone(visual, "Back", Constants.ENEMEY_BACK_COLLIDER, backAt, new Vector2(0.2f, crawling ? 1.2f : 0.9f), Layers.EnemyBody);

        var swordTarget = Zone(zombie, "SwordTarget", Constants.ENEMY_SWORD_COLLIDER_TAG, new Vector2(0f, crawling ? 0.6f : 1.1f), crawling ? new Vector2(1.6f, 1.2f) : new Vector2(1f, 2f), Layers.EnemyBody);
        swordTarget.SetActive(false);
        brain.zombieSwordCollider = swordTarget;
        brain.swordBloodPosition = Child(zombie, "SwordBloodPosition", new Vector2(0f, crawling ? 0.7f : 1.4f)).transform;

        var blood = HurtBlood();
        brain.hurtBlood = blood;
        brain.deathBlood = DeathBlood();
        brain.damagedText = DamageText();
        brain.enemyDieAudioObject = DieSound();

        // the blow lands from the leading hand, which rides the lunge
        var hand = Zone(handParent, "AttackHand", "Untagged", rig != null ? Vector2.Zero : new Vector2(0f, -0.1f), new Vector2(0.45f, 0.45f), Layers.EnemyWeapon);
        var blow = hand.AddComponent<ZombieAttackController>();
        blow.zombie = zombie;
        blow.hurtBlood = blood;

        GameObject? shieldZone = null;
        if (defensive)
        {
            var shield = Shield(zombie, visual, rigObject, rig == null, brain, hand, torso, head, swordTarget, blood);
            brain.shieldController = shield;
            shieldZone = shield.gameObject;
        }

        if (rig != null)
        {
            var rest = RestPose(rig.skeletonData!);
            // standing kinds wear their zones where the body is drawn; a crawler keeps its tall zones,
            // carried along by its body so the lunge and the flinch take them too
            if (crawling)
            {
                FollowKeeping(torso, rig, rest, "torso", TorsoAlong, torsoAt);
                FollowKeeping(back, rig, rest, "torso", TorsoAlong, backAt);
            }
            else
            {
                Follow(torso, rig, "torso", TorsoAlong, Vector2.Zero);
                Follow(back, rig, "torso", TorsoAlong, new Vector2(backAt.X, 0f));
            }
            Follow(head, rig, "neck", HeadAlong, Vector2.Zero);
            Follow(hand, rig, "hand_near", HandAlong, Vector2.Zero);
            // the shield hangs on the hand: it stays where it guards the body at rest and swings with the blow
            if (shieldZone != null) FollowKeeping(shieldZone, rig, rest, "hand_near", 0f, ShieldAt);
            animator.runtimeAnimatorController = graph!;
            return Finish(container, brain);
        }

        // the graph poses "zombieObject/Rig": given last, when that path exists
        animator.runtimeAnimatorController = StandInGraph(kind);
        return Finish(container, brain);
    }

    static GameObject Finish(GameObject container, EnemyController brain)
    {
        brain.pointA = Child(container, "PointA", new Vector2(-DefaultPatrolHalfWidth, 0f)).transform;
        brain.pointB = Child(container, "PointB", new Vector2(DefaultPatrolHalfWidth, 0f)).transform;
        brain.playerEntrance = Child(container, "PlayerEntrance", new Vector2(-DefaultPatrolHalfWidth, 0f)).transform;
        return container;
    }

    static readonly string[] Kinds =
    {
        Constants.ENEMY_UNARMED_1_NAME, Constants.ENEMY_CRAWLING_NAME, Constants.ENEMY_DEFENSIVE_NAME, Constants.ENEMY_WITH_MELEE,
    };

    /// <summary>The kind name of a map type ("Zombie.Melee" gives "Melee"), or null.</summary>
    public static string? KindOf(string mapType) => mapType switch
    {
        UnarmedType => Constants.ENEMY_UNARMED_1_NAME,
        CrawlingType => Constants.ENEMY_CRAWLING_NAME,
        DefensiveType => Constants.ENEMY_DEFENSIVE_NAME,
        MeleeType => Constants.ENEMY_WITH_MELEE,
        _ => null,
    };

    /// <summary>
    /// A live zombie from <paramref name="template"/> standing at <paramref name="at"/> (its feet), patrolling
    /// from <paramref name="pointAX"/> to <paramref name="pointBX"/>; the player is in its area past <paramref name="entranceX"/>.
    /// </summary>
    public static GameObject Place(GameObject template, Vector3 at, float pointAX, float pointBX, float entranceX, Transform? parent = null)
    {
        var copy = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        copy.transform.position = Vector3.Zero;
        var brain = copy.GetComponentInChildren<EnemyController>(true)!;
        brain.transform.position = at;
        brain.pointA!.position = new Vector3(pointAX, at.Y, 0f);
        brain.pointB!.position = new Vector3(pointBX, at.Y, 0f);
        brain.playerEntrance!.position = new Vector3(entranceX, at.Y, 0f);
        return copy;
    }

    /// <summary>
    /// The scene object of a map object of a zombie type: it stands at the object (a point, or a rectangle's
    /// bottom centre). Links `pointA` and `pointB` (required) and `playerEntrance` (optional, else `pointA`)
    /// mark the patrol and the area; floats `moveSpeed` and `playerDistance` override the defaults.
    /// </summary>
    public static GameObject FromMap(TiledMap map, TiledObject o, Transform parent)
    {
        string kind = KindOf(o.type) ?? throw Refuse(map, o, $"'{o.type}' is not a zombie type ({string.Join(", ", MapTypes)})");
        var a = Marker(map, o, "pointA", required: true)!;
        var b = Marker(map, o, "pointB", required: true)!;
        var entrance = Marker(map, o, "playerEntrance", required: false) ?? a;
        float ax = MarkerX(a), bx = MarkerX(b);
        if (!(ax < bx)) throw Refuse(map, o, $"its pointA (x {ax}) must lie left of its pointB (x {bx})");

        var feet = o.shape == TiledShape.Point ? o.position : new Vector2(o.center.X, o.center.Y - o.height * 0.5f);
        var zombie = Place(Zombie(kind), new Vector3(feet, 0f), ax, bx, MarkerX(entrance), parent);
        // the brain reads its kind from its own object's name, so the container is free to take the map's
        zombie.name = o.name.Length > 0 ? o.name : $"Zombie{kind}#{o.id}";
        var brain = zombie.GetComponentInChildren<EnemyController>(true)!;
        brain.moveSpeed = PositiveFloat(map, o, "moveSpeed", brain.moveSpeed);
        brain.playerDistance = PositiveFloat(map, o, "playerDistance", brain.playerDistance);
        return zombie;
    }

    static TiledMapException Refuse(TiledMap map, TiledObject o, string reason) => LevelLoader.Refuse(map, o, reason);

    // ---- the puppet

    readonly struct PuppetParts
    {
        public readonly GameObject rig, hand;
        public PuppetParts(GameObject rig, GameObject hand) { this.rig = rig; this.hand = hand; }
    }

    static PuppetParts Puppet(GameObject rig, string art, string kind)
    {
        bool crawling = kind == Constants.ENEMY_CRAWLING_NAME;
        float hip = crawling ? CrawlHipHeight : HipHeight;
        // crawlers drag their legs behind and lie forward on their arms; the others reach out
        float legTurn = crawling ? -80f : 0f;
        float upperTurn = crawling ? -50f : 0f;
        float nearArm = kind switch { "Defensive" => 55f, "Melee" => 35f, "Crawling" => 100f, _ => 80f };
        float farArm = crawling ? 115f : 90f;

        Leg(rig, art, "far", new Vector2(-3 * Px, hip - 2 * Px), legTurn, 1);
        Part(rig, art + "pelvis", new Vector2(0f, hip), 4);
        var upper = Child(rig, "Upper", new Vector2(0f, hip), upperTurn);
        Arm(upper, art, "far", new Vector2(-2 * Px, 38 * Px), farArm, 2);
        Part(upper, art + "torso", Vector2.Zero, 5);
        var head = Child(upper, "HeadPivot", new Vector2(2 * Px, 42 * Px), crawling ? 40f : -8f);
        Part(head, art + "head", Vector2.Zero, 6);
        Leg(rig, art, "near", new Vector2(3 * Px, hip - 2 * Px), legTurn + (crawling ? 6f : 0f), 7);
        var hand = Arm(upper, art, "near", new Vector2(2 * Px, 38 * Px), nearArm, 9);
        if (kind == Constants.ENEMY_WITH_MELEE)
        {
            var weapon = Child(hand, "Weapon", new Vector2(0f, -6 * Px), -nearArm);
            Part(weapon, art + "weapon", Vector2.Zero, 11);
        }
        return new PuppetParts(rig, hand);
    }

    static void Leg(GameObject parent, string art, string side, Vector2 at, float turn, int order)
    {
        var thigh = Child(parent, "Thigh_" + side, at, turn);
        Part(thigh, art + "thigh_" + side, Vector2.Zero, order);
        var shin = Child(thigh, "Shin_" + side, new Vector2(0f, -26 * Px));
        Part(shin, art + "shin_" + side, Vector2.Zero, order);
        var foot = Child(shin, "Foot_" + side, new Vector2(0f, -25 * Px), -turn);
        Part(foot, art + "foot_" + side, Vector2.Zero, order);
    }

    static GameObject Arm(GameObject upper, string art, string side, Vector2 shoulder, float turn, int order)
    {
        var arm = Child(upper, "Arm_" + side, shoulder, turn);
        Part(arm, art + "upper_arm_" + side, Vector2.Zero, order);
        var lower = Child(arm, "Lower_" + side, new Vector2(0f, -22 * Px), turn > 100f ? -20f : 12f);
        Part(lower, art + "lower_arm_" + side, Vector2.Zero, order);
        var hand = Child(lower, "Hand_" + side, new Vector2(0f, -21 * Px));
        Part(hand, art + "hand_" + side, Vector2.Zero, order + 1);
        return hand;
    }

    static void Part(GameObject parent, string sprite, Vector2 at, int order)
    {
        var part = Child(parent, sprite[(sprite.LastIndexOf('/') + 1)..], at);
        var r = part.AddComponent<SpriteRenderer>();
        r.sprite = SafeSprite(sprite);
        r.sortingOrder = order;
    }

    // ---- the shield

    static ZombieShieldController Shield(GameObject zombie, GameObject visual, GameObject rigObject, bool puppet, EnemyController brain,
        GameObject hand, GameObject torso, GameObject head, GameObject swordTarget, GameObject blood)
    {
        // held in front of the body: it turns with the zombie, and it is what bullets from the front strike
        var shield = Zone(rigObject, "Shield", Constants.ENEMY_SHIELD_TAG, ShieldAt, new Vector2(0.35f, 1.5f), Layers.Shield);
        if (puppet)
        {
            // the rig draws its shield in its own slot
            var picture = Child(shield, "ShieldPicture", Vector2.Zero);
            var r = picture.AddComponent<SpriteRenderer>();
            r.sprite = SafeSprite("zombies/zombie/defensive/shield");
            r.sortingOrder = 12;
        }
        var controller = shield.AddComponent<ZombieShieldController>();
        controller.enemyControllerScript = brain;
        // the burst rig keeps its skeleton and drops the shield slot; the puppet takes the unarmed stand-in
        controller.unArmedAnimController = puppet ? StandInGraph(Constants.ENEMY_UNARMED_1_NAME) : BurstGraph();
        controller.handCollider = hand.GetComponent<Collider2D>();
        controller.torsoCollider = torso.GetComponent<Collider2D>();
        controller.headCollider = head.GetComponent<Collider2D>();
        controller.swordCollider = swordTarget.GetComponent<Collider2D>();
        controller.zombieObject = visual;
        controller.damagedText = brain.damagedText;
        controller.bulletParticles = Sparks();
        controller.bulletEffectList.Add(Impact("zombies/zombie/defensive/shield", 0.35f));
        controller.bulletEffectList.Add(Impact("items/impact", 0.6f));
        controller.shieldExplosionSound = BurstSound();
        controller.blastAnimObject = Blast();
        controller.explodedShield = ShieldPieces(visual);

        // the shove: the shield's own edge strikes the torso as the zombie lunges behind it
        var edge = Zone(shield, "ShieldEdge", "Untagged", new Vector2(0.25f, 0f), new Vector2(0.3f, 1.2f), Layers.EnemyWeapon);
        var shove = edge.AddComponent<EnemySheildAttack>();
        shove.zombie = zombie;
        shove.hurtBlood = blood;
        return controller;
    }

    static GameObject ShieldPieces(GameObject visual)
    {
        var pieces = Child(visual, "ExplodedShield", new Vector2(0.6f, 0f));
        float[] xs = { -0.3f, 0.2f, 0.6f }, turns = { 80f, -95f, 170f };
        for (int i = 0; i < xs.Length; i++)
        {
            var piece = Child(pieces, "Piece" + i, new Vector2(xs[i], 0.15f), turns[i]);
            piece.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
            var r = piece.AddComponent<SpriteRenderer>();
            r.sprite = SafeSprite("zombies/zombie/defensive/shield");
            r.sortingOrder = 3;
        }
        // the pieces lie where the shield burst for a while, a mark of the fight
        pieces.AddComponent<DecalDestroyer>().lifeTime = 2f;
        pieces.SetActive(false);
        return pieces;
    }

    // ---- the rig

    // where the zones sit along their bones (world units from the joint): the middle of the torso,
    // the middle of the head, the palm
    const float TorsoAlong = 0.33f;
    const float HeadAlong = 0.4f;
    const float HandAlong = 0.12f;
    const int RigSortingOrder = 5;
    const string BurstGraphName = "zombie_defensive_unarmed";
    static readonly Vector2 ShieldAt = new(0.55f, 1.15f);
    // a missing or broken rig file is said once, not once a zombie
    static readonly HashSet<string> reportedRigs = new();

    static string RigName(string kind) => "zombie_" + kind.ToLowerInvariant();

    /// <summary>The kind's animator graph from content, with its skeleton; null (said once) when either is missing or broken.</summary>
    static RuntimeAnimatorController? RigGraph(string kind, out SkeletonData? skeleton)
    {
        skeleton = null;
        string name = RigName(kind);
        try
        {
            var data = SkeletonData.Find(name);
            var graph = RuntimeAnimatorController.Find(name);
            skeleton = data;
            return graph;
        }
        catch (Exception e) when (e is IOException or ArgumentException or FormatException or UnauthorizedAccessException)
        {
            if (reportedRigs.Add(Path.Combine(SkeletonData.ContentDirectory, name))) Log.Warn($"ZombieTemplates: the {kind} zombie's rig cannot be used, a puppet stands in: {e.Message}");
            return null;
        }
    }

    static RuntimeAnimatorController BurstGraph()
    {
        try { return RuntimeAnimatorController.Find(BurstGraphName); }
        catch (Exception e) when (e is IOException or ArgumentException or FormatException or UnauthorizedAccessException)
        {
            if (reportedRigs.Add(Path.Combine(RuntimeAnimatorController.ContentDirectory, BurstGraphName))) Log.Warn($"ZombieTemplates: the burst shield's graph cannot be used, the unarmed one stands in: {e.Message}");
            return Graph(Constants.ENEMY_UNARMED_1_NAME);
        }
    }

    /// <summary>The animator graph of a kind: the rig's graph from content, or the puppet's stand-in when the rig is missing.</summary>
    public static RuntimeAnimatorController Graph(string kind) => RigGraph(kind, out _) ?? StandInGraph(kind);

    static SkeletonAnimation AddRig(GameObject rigObject, SkeletonData data)
    {
        var rig = rigObject.AddComponent<SkeletonAnimation>();
        rig.skeletonData = data;
        rig.sortingOrder = RigSortingOrder;
        return rig;
    }

    /// <summary>The skeleton at the start of its idle: where the zones are laid out.</summary>
    static Skeleton RestPose(SkeletonData data)
    {
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        if (data.FindAnimation("idle") != null) state.SetAnimation(0, "idle", true);
        state.Apply(skeleton);
        return skeleton;
    }

    static void Follow(GameObject zone, SkeletonAnimation rig, string bone, float along, Vector2 offset)
    {
        var f = zone.AddComponent<ZombieBoneFollower>();
        f.skeletonAnimation = rig;
        f.boneName = bone;
        f.alongBone = along;
        f.offset = offset;
    }

    /// <summary>Follows a bone while keeping the zone, at rest, where it was laid out (<paramref name="restAt"/> in the zombie's frame).</summary>
    static void FollowKeeping(GameObject zone, SkeletonAnimation rig, Skeleton rest, string bone, float along, Vector2 restAt)
    {
        var b = rest.FindBone(bone);
        var boneAt = b != null ? b.LocalToWorld(along, 0f) : Vector2.Zero;
        Follow(zone, rig, bone, along, restAt - boneAt);
    }

    // ---- the stand-in animator graph

    /// <summary>A graph with the real parameter and clip names; it poses the puppet's "Rig" by key frames.</summary>
    static RuntimeAnimatorController StandInGraph(string kind)
    {
        var g = new RuntimeAnimatorController("zombie_" + kind.ToLowerInvariant() + "_standin");
        g.AddParameter("velocity", AnimatorControllerParameterType.Float);
        g.AddParameter("canAttack", AnimatorControllerParameterType.Bool);
        g.AddParameter("isHurt", AnimatorControllerParameterType.Bool);
        g.AddParameter("isDead", AnimatorControllerParameterType.Bool);
        g.AddParameter("isGameOver", AnimatorControllerParameterType.Bool);
        const string rig = "zombieObject/Rig";
        float hurt = HurtSeconds(kind), die = DieSeconds(kind);
        bool crawling = kind == Constants.ENEMY_CRAWLING_NAME;

        var idle = g.AddState("Idle", AnimationClip.FromTransform("Idle" + kind, new TransformCurves(rig)
            .Position(0f, 0f, 0f).Position(0.8f, 0f, -0.03f).Position(1.6f, 0f, 0f)
            .Rotation(0f, 0f).Rotation(0.8f, 2f).Rotation(1.6f, 0f), loop: true));
        var walk = g.AddState("Walk", AnimationClip.FromTransform("Walk" + kind, new TransformCurves(rig)
            .Position(0f, 0f, 0f).Position(WalkSeconds * 0.25f, 0f, crawling ? 0.02f : 0.06f).Position(WalkSeconds * 0.5f, 0f, 0f)
            .Position(WalkSeconds * 0.75f, 0f, crawling ? 0.02f : 0.06f).Position(WalkSeconds, 0f, 0f)
            .Rotation(0f, -4f).Rotation(WalkSeconds * 0.5f, 3f).Rotation(WalkSeconds, -4f), loop: true));
        var attack = g.AddState("Attack", AnimationClip.FromTransform("Attack" + kind, new TransformCurves(rig)
            .Position(0f, 0f, 0f).Position(0.4f, -0.2f, 0f).Position(0.6f, Lunge, 0.05f).Position(0.75f, Lunge, 0f).Position(AttackSeconds, 0f, 0f)
            .Rotation(0f, 0f).Rotation(0.4f, 8f).Rotation(0.6f, -14f).Rotation(0.75f, -10f).Rotation(AttackSeconds, 0f), loop: true));
        var hurtState = g.AddState("Hurt" + kind, AnimationClip.FromTransform("Hurt" + kind, new TransformCurves(rig)
            .Position(0f, 0f, 0f).Position(hurt, 0f, 0f)
            .Rotation(0f, 0f).Rotation(hurt * 0.3f, 16f).Rotation(hurt, 0f), loop: false, length: hurt));
        // falls on its back, pivoting at the feet
        var dieState = g.AddState("Die" + kind, AnimationClip.FromTransform("Die" + kind, new TransformCurves(rig)
            .Position(0f, 0f, 0f).Position(die * 0.7f, crawling ? 0f : -0.3f, crawling ? -0.1f : 0.15f).Position(die, crawling ? 0f : -0.3f, crawling ? -0.1f : 0.15f)
            .Rotation(0f, 0f).Rotation(die * 0.7f, crawling ? 10f : 84f).Rotation(die, crawling ? 10f : 90f), loop: false, length: die));

        g.AddAnyStateTransition(dieState).When("isDead");
        g.AddAnyStateTransition(hurtState).When("isHurt").When("isDead", AnimatorConditionMode.IfNot);
        // the fallen stay down: nothing leads out of a death
        foreach (var from in new[] { idle, walk, attack, hurtState })
        {
            if (from != idle) from.AddTransition(idle).When("isGameOver").When("isHurt", AnimatorConditionMode.IfNot);
            if (from != attack) Live(from.AddTransition(attack).When("canAttack"));
            if (from != walk) Live(from.AddTransition(walk).When("velocity", AnimatorConditionMode.Greater, 0.1f).When("canAttack", AnimatorConditionMode.IfNot));
            if (from != idle) Live(from.AddTransition(idle).When("velocity", AnimatorConditionMode.Less, 0.1f).When("canAttack", AnimatorConditionMode.IfNot));
        }
        attack.AddTransition(walk).When("canAttack", AnimatorConditionMode.IfNot).When("velocity", AnimatorConditionMode.Greater, 0.1f);
        return g;
    }

    static void Live(AnimatorStateTransition t) =>
        t.When("isHurt", AnimatorConditionMode.IfNot).When("isDead", AnimatorConditionMode.IfNot).When("isGameOver", AnimatorConditionMode.IfNot);

    // ---- blood, numbers, cries and shield effects

    /// <summary>A flying blood drop (gravity 4: it rises one to three units and lands within about a second).</summary>
    public static GameObject HurtBlood() => TemplateCache.Shared("HurtBlood", () => MakeHurtBlood());

    static GameObject MakeHurtBlood()
    {
        var t = GameObject.CreateTemplate("HurtBlood");
        t.layer = Layers.Effects;
        var body = t.AddComponent<Rigidbody2D>();
        body.gravityScale = 4f;
        body.freezeRotation = true;
        var c = t.AddComponent<CircleCollider2D>();
        c.radius = 0.08f;
        c.isTrigger = true;
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = SafeSprite("items/blood/drop");
        r.sortingLayerName = "Effects";
        t.AddComponent<HurtBloodEffectController>().groundBlood = GroundBlood();
        t.PrepareCopies(16);
        return t;
    }

    public static GameObject GroundBlood() => TemplateCache.Shared("GroundBlood", () => MakeGroundBlood());

    static GameObject MakeGroundBlood()
    {
        var t = Stain("GroundBlood");
        Tints(t.AddComponent<GroundBloodController>());
        t.PrepareCopies(16);
        return t;
    }

    public static GameObject DeathBlood() => TemplateCache.Shared("DeathBlood", () => MakeDeathBlood());

    static GameObject MakeDeathBlood()
    {
        var t = Stain("DeathBlood");
        var fade = t.AddComponent<DeathBloodController>();
        fade.color75 = new Color(1f, 1f, 1f, 0.75f);
        fade.color50 = new Color(1f, 1f, 1f, 0.5f);
        fade.color25 = new Color(1f, 1f, 1f, 0.25f);
        fade.color00 = new Color(1f, 1f, 1f, 0f);
        t.PrepareCopies(4);
        return t;
    }

    static void Tints(GroundBloodController g)
    {
        g.color75 = new Color(1f, 1f, 1f, 0.75f);
        g.color50 = new Color(1f, 1f, 1f, 0.5f);
        g.color25 = new Color(1f, 1f, 1f, 0.25f);
        g.color00 = new Color(1f, 1f, 1f, 0f);
    }

    static GameObject Stain(string name)
    {
        var t = GameObject.CreateTemplate(name);
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = SafeSprite("items/blood/stain");
        r.sortingOrder = 2;
        return t;
    }

    public static GameObject ShotBlood() => TemplateCache.Shared("ShotBlood", () => MakeShotBlood());

    static GameObject MakeShotBlood()
    {
        var t = GameObject.CreateTemplate("ShotBlood");
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = SafeSprite("items/blood/splash_0");
        r.sortingLayerName = "Effects";
        t.AddComponent<ShotBloodController>();
        t.PrepareCopies(4);
        return t;
    }

    public static GameObject DamageText() => TemplateCache.Shared("DamageText", () => MakeDamageText());

    static GameObject MakeDamageText()
    {
        var t = GameObject.CreateTemplate("DamageText");
        var text = t.AddComponent<TextMesh>();
        text.fontSize = 40f;
        text.color = new Color(1f, 0.2f, 0.15f, 1f);
        t.AddComponent<EnemyDamageTextController>();
        t.PrepareCopies(8);
        return t;
    }

    public static GameObject DieSound() => TemplateCache.Shared("EnemyDieSound", () => MakeDieSound());

    static GameObject MakeDieSound()
    {
        var t = GameObject.CreateTemplate("EnemyDieSound");
        t.AddComponent<AudioSource>().playOnAwake = false;
        var cries = t.AddComponent<EnemyDieSoundController>();
        foreach (var name in new[] { "zombie_death_1", "zombie_death_2", "zombie_death_3" })
            if (SafeClip(name) is { } clip) cries.dieClipList.Add(clip);
        t.PrepareCopies(3);
        return t;
    }

    // a single cry list plays its one entry, and the cry player already honours the sound setting
    static GameObject OneShot(string name, string sound) => TemplateCache.Shared("OneShot " + name + " " + sound, () => MakeOneShot(name, sound));

    static GameObject MakeOneShot(string name, string sound)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<AudioSource>().playOnAwake = false;
        var player = t.AddComponent<EnemyDieSoundController>();
        if (SafeClip(sound) is { } clip) player.dieClipList.Add(clip);
        t.PrepareCopies(2);
        return t;
    }

    static GameObject Sparks() => TemplateCache.Shared("ShieldSparks", () => MakeSparks());

    static GameObject MakeSparks()
    {
        var t = GameObject.CreateTemplate("ShieldSparks");
        var p = t.AddComponent<ParticleSystem>();
        p.sprite = SafeSprite("items/spark");
        p.sortingLayerName = "Effects";
        p.looping = false;
        p.duration = 0.1f;
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleSystem.Burst(0f, 8));
        p.startLifetime = new MinMax(0.15f, 0.3f);
        p.startSpeed = new MinMax(3f, 6f);
        p.startSize = new MinMax(0.1f, 0.2f);
        p.shapeAngle = 180f;
        p.colorOverLifetimeEnd = new Color(1f, 0.8f, 0.3f, 0f);
        p.maxParticles = 8;
        t.AddComponent<EffectLifetime>().seconds = 0.4f;
        t.PrepareCopies(3);
        return t;
    }

    static GameObject Impact(string sprite, float scale) => TemplateCache.Shared("ShieldHit " + sprite + " " + scale.ToString(System.Globalization.CultureInfo.InvariantCulture), () => MakeImpact(sprite, scale));

    static GameObject MakeImpact(string sprite, float scale)
    {
        var t = GameObject.CreateTemplate("ShieldHit");
        t.transform.localScale = new Vector3(scale, scale, 1f);
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = SafeSprite(sprite);
        r.sortingLayerName = "Effects";
        r.color = new Color(1f, 0.9f, 0.7f, 0.8f);
        t.AddComponent<BulletShotEffectController>();
        t.PrepareCopies(3);
        return t;
    }

    // the shield's burst: a flash of four frames, then smoke that drifts up and thins out
    static GameObject Blast() => TemplateCache.Shared("ShieldBlast", () => MakeBlast());

    static GameObject MakeBlast()
    {
        var t = GameObject.CreateTemplate("ShieldBlast");
        var flash = GameObject.CreateTemplate("Flash");
        flash.transform.SetParent(t.transform, false);
        var r = flash.AddComponent<SpriteRenderer>();
        r.sortingLayerName = "Effects";
        var a = flash.AddComponent<Animator>();
        var g = new RuntimeAnimatorController("shield_blast");
        g.AddState("Blast", AnimationClip.FromFrames("Blast", new[] { "items/blast/0", "items/blast/1", "items/blast/2", "items/blast/3" }, 16f, false));
        a.runtimeAnimatorController = g;
        var flashTime = flash.AddComponent<EffectLifetime>();
        flashTime.seconds = 0.25f;
        flashTime.hide = true;

        var smoke = GameObject.CreateTemplate("Smoke");
        smoke.transform.SetParent(t.transform, false);
        var p = smoke.AddComponent<ParticleSystem>();
        p.sprite = SafeSprite("items/explosion/5");
        p.sortingLayerName = "Effects";
        p.looping = false;
        p.duration = 0.2f;
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleSystem.Burst(0f, 10));
        p.startLifetime = new MinMax(1.2f, 2.4f);
        p.startSpeed = new MinMax(0.4f, 1.4f);
        p.startSize = new MinMax(0.4f, 0.9f);
        p.shapeAngle = 180f;
        p.gravityModifier = -0.05f;
        p.startColor = new Color(0.55f, 0.52f, 0.5f, 0.8f);
        p.colorOverLifetimeEnd = new Color(0.55f, 0.52f, 0.5f, 0f);
        p.maxParticles = 10;
        t.AddComponent<BigExplosionController>();
        t.PrepareCopies(2);
        return t;
    }

    static GameObject BurstSound() => TemplateCache.Shared("ShieldExplosionSound", () => MakeBurstSound());

    static GameObject MakeBurstSound()
    {
        var t = GameObject.CreateTemplate("ShieldExplosionSound");
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = SafeClip("explosion");
        t.AddComponent<ShieldExplosionController>();
        t.PrepareCopies(2);
        return t;
    }

    // ---- building blocks

    static GameObject Child(GameObject parent, string name, Vector2 at, float turn = 0f)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(at, 0f);
        if (turn != 0f) go.transform.localEulerAngles = new Vector3(0f, 0f, turn);
        go.layer = parent.layer;
        return go;
    }

    static GameObject Zone(GameObject parent, string name, string tag, Vector2 at, Vector2 size, int layer)
    {
        var go = Child(parent, name, at);
        go.tag = tag;
        go.layer = layer;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    static Sprite? SafeSprite(string atlasAndRegion)
    {
        try { return Atlases.GetSprite(atlasAndRegion); }
        catch (Exception e) when (e is IOException or ArgumentException or KeyNotFoundException or FormatException)
        {
            Log.Warn($"ZombieTemplates: picture \"{atlasAndRegion}\" is missing: {e.Message}");
            return null;
        }
    }

    static AudioClip? SafeClip(string name)
    {
        try { return SoundLibrary.Get(name); }
        catch (Exception e) when (e is IOException or ArgumentException or KeyNotFoundException or FormatException or InvalidDataException)
        {
            Log.Warn($"ZombieTemplates: sound \"{name}\" is missing: {e.Message}");
            return null;
        }
    }
}
