using Gravewood.Engine.Animation;
using static Gravewood.MapObjects;

namespace Gravewood;

/// <summary>
/// The ranged zombie with its three bullets, the boss with its weapon and shock wave, and the patrol
/// critter, on their skeleton rigs, and their placement from Tiled maps by type ("Ranged", "Boss",
/// "Patrol"). Layout the player's bullets and sword rely on: container / enemy (controller, body,
/// animator) / zombieObject (turned to face) / torso (and legs) / head; the sword target is a direct
/// child of the enemy; markers are children of the container so they stay put.
/// Hit zones stand where the parts are in the stance, not on the moving bones: shots land the same in
/// every pose and no shape is rebuilt every frame. Only the boss's weapon rides its hand.
/// </summary>
public static class EnemyTemplates
{
    public const string RangedType = "Ranged";
    public const string BossType = "Boss";
    public const string PatrolType = "Patrol";

    const float DefaultHalfWidth = 6f;   // world units either side, when a test places one without markers
    const int FigureOrder = 5;
    // where the lump leaves the hand, a quarter into the throw (the rig's hand at release)
    static readonly Vector2 FireAt = new(0.55f, 1.75f);
    static readonly Vector2 RangedBodySize = new(0.7f, 1.9f);
    static readonly Vector2 BossBodySize = new(1.3f, 3.3f);
    static readonly Vector2 PatrolSize = new(0.9f, 0.8f);
    // the hammer's head in the hand bone's frame: the picture hangs from the grip along the bone's +y
    static readonly Vector2 HammerHeadAt = new(0.22f, 1.45f);
    static readonly Vector2 HammerHeadSize = new(1.0f, 0.9f);
    static readonly PhysicsMaterial2D Frictionless = new("EnemyFeet") { friction = 0f };

    internal static void Register()
    {
        LevelTypes.Register(RangedType, FromMap, enemies: 1);
        // the boss and the critter never report their deaths, so they add nothing to the level's enemy count
        LevelTypes.Register(BossType, FromMap);
        LevelTypes.Register(PatrolType, FromMap);
    }

    // ---- the ranged zombie

    /// <summary>The ranged zombie throwing bullet <paramref name="bullet"/> (1 to 5, as its name's digit picks it), active.</summary>
    public static GameObject Ranged(int bullet = 1)
    {
        if (bullet is < 1 or > 5) throw new ArgumentOutOfRangeException(nameof(bullet), bullet, "a ranged zombie throws bullet 1 to 5");
        var container = GameObject.CreateTemplate("RangedEnemyContainer");
        var enemy = Child(container, "RangedEnemy" + bullet, Vector2.Zero);
        enemy.layer = Layers.Enemy;
        Body(enemy, RangedBodySize, dynamic: true);
        var animator = enemy.AddComponent<Animator>();
        var brain = enemy.AddComponent<RangedEnemyController>();
        brain.enemyAnimator = animator;
        brain.canFire = false; // an active shooter; a map may leave it dormant

        var visual = Child(enemy, "zombieObject", Vector2.Zero);
        brain.zombieObject = visual;
        Figure(visual, "zombie_ranged", "idle");
        var torso = Zone(visual, "Torso", Constants.ENEMY_RANGED_TORSO_TAG, new Vector2(0f, 1.15f), new Vector2(0.75f, 1.2f), Layers.EnemyBody);
        Zone(torso, "Head", Constants.ENEMY_RANGED_HEAD_TAG, new Vector2(0.1f, 0.85f), new Vector2(0.55f, 0.55f), Layers.EnemyHead);
        var swordTarget = Zone(enemy, "SwordTarget", Constants.ENEMY_RANGED_SWORD_COLLIDER, new Vector2(0f, 1.1f), new Vector2(1f, 2f), Layers.EnemyBody);
        swordTarget.SetActive(false);
        brain.zombieSwordCollider = swordTarget;
        brain.swordBloodPosition = Child(enemy, "SwordBloodPosition", new Vector2(0f, 1.4f)).transform;
        brain.firePosition = Child(visual, "FirePosition", FireAt).transform;

        var blood = ZombieTemplates.HurtBlood();
        brain.hurtBlood = blood;
        brain.enemyDieSoundObject = ZombieTemplates.DieSound();
        var bullets = new GameObject?[]
        {
            TemplateCache.Shared("EnemyBullet1", () => EnemyBullet("EnemyBullet1", 10f, 1f, Color.white, blood)),
            TemplateCache.Shared("EnemyBullet2", () => EnemyBullet("EnemyBullet2", 12f, 0.9f, new Color(0.75f, 1f, 0.6f, 1f), blood)),
            TemplateCache.Shared("EnemyBullet3", () => EnemyBullet("EnemyBullet3", 8f, 1.3f, new Color(1f, 0.75f, 0.6f, 1f), blood)),
        };
        brain.enemyBullets = bullets;
        // a thrower has one bullet in the air at a time: one recycled copy made ahead for each thrower of its kind
        var thrown = bullets[Math.Min(RangedEnemyController.BulletRowOf(enemy.name), 2)]!;
        thrown.PrepareCopies(TemplateCache.CountUse(thrown));

        brain.pointA = Child(container, "PointA", new Vector2(-DefaultHalfWidth, 0f)).transform;
        brain.pointB = Child(container, "PointB", new Vector2(DefaultHalfWidth, 0f)).transform;
        brain.playerEntrance = Child(container, "PlayerEntrance", new Vector2(-DefaultHalfWidth, 0f)).transform;
        animator.runtimeAnimatorController = RuntimeAnimatorController.Find("zombie_ranged");
        return container;
    }

    /// <summary>A rotten lump flying at <paramref name="speed"/> units a second along its right-hand side.</summary>
    public static GameObject EnemyBullet(string name, float speed, float scale, Color tint, GameObject? playerBlood)
    {
        var t = GameObject.CreateTemplate(name);
        t.layer = Layers.EnemyBullet;
        t.transform.localScale = new Vector3(scale, scale, 1f);
        t.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = t.AddComponent<CircleCollider2D>();
        c.radius = 0.16f;
        c.isTrigger = true;
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = PlayerTemplate.SafeSprite("zombies/zombie/ranged/projectile");
        r.color = tint;
        r.sortingOrder = FigureOrder + 2;
        var bullet = t.AddComponent<EnemyBulletController>();
        bullet.bulletSpeed = speed;
        bullet.hurtBlood = playerBlood;
        return t;
    }

    // ---- the boss

    /// <summary>The boss, waiting for the player between its entrance and pointB.</summary>
    public static GameObject Boss()
    {
        var container = GameObject.CreateTemplate("BossContainer");
        var boss = Child(container, "BossHulk", Vector2.Zero);
        boss.layer = Layers.Enemy;
        Body(boss, BossBodySize, dynamic: true);
        var animator = boss.AddComponent<Animator>();
        var brain = boss.AddComponent<BossEnemyController>();
        brain.enemyAnimator = animator;
        brain.healthBar = boss.AddComponent<EnemyHealthSlider>();
        brain.healthBar.maxHealth = brain.healthBar.curHealth = brain.enemyHealth;
        brain.healthBar.enabled = false;

        var visual = Child(boss, "zombieObject", Vector2.Zero);
        brain.zombieObject = visual;
        var rig = Figure(visual, "boss", "idle");
        brain.skeletonAnimation = rig;
        // the player's shots fly about 1.3 units up: the torso reaches down to them, the head needs a jump
        var torso = Zone(visual, "Torso", Constants.BIG_ENEMY_TORSO, new Vector2(0f, 2.0f), new Vector2(1.2f, 1.4f), Layers.EnemyBody);
        Zone(torso, "Head", Constants.BIG_ENEMY_HEAD, new Vector2(0.15f, 1.2f), new Vector2(0.8f, 0.9f), Layers.EnemyHead);
        Zone(visual, "Legs", Constants.BIG_ENEMY_LEG, new Vector2(0f, 0.6f), new Vector2(1.1f, 1.2f), Layers.EnemyBody);
        var swordTarget = Zone(boss, "SwordTarget", Constants.ENEMY_SWORD_COLLIDER_TAG, new Vector2(0f, 1.7f), new Vector2(1.4f, 3.2f), Layers.EnemyBody);
        swordTarget.SetActive(false);
        brain.zombieSwordCollider = swordTarget;
        brain.swordBloodPosition = Child(boss, "SwordBloodPosition", new Vector2(0f, 2.2f)).transform;

        var blood = ZombieTemplates.HurtBlood();
        brain.hurtBlood = blood;
        brain.hurtBloodList.Add(Splash("BossSplash0", "items/blood/splash_1"));
        brain.hurtBloodList.Add(Splash("BossSplash1", "items/blood/splash_2"));
        brain.hurtBloodList.Add(Splash("BossSplash2", "items/blood/splash_0"));

        // the hammer head: a trigger carried on the near hand, live only in attack position
        var weapon = Child(rig.gameObject, "Weapon", Vector2.Zero);
        weapon.layer = Layers.EnemyWeapon;
        brain.weaponFollower = weapon.AddComponent<BoneFollower>();
        brain.weaponFollower.boneName = "hand_near";
        var box = weapon.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = HammerHeadSize;
        box.offset = HammerHeadAt;
        box.enabled = false;
        brain.swordCollider = box;
        var trail = weapon.AddComponent<TrailRenderer>();
        trail.time = 0.2f;
        trail.startWidth = 0.5f;
        trail.startColor = new Color(1f, 0.95f, 0.85f, 0.6f);
        trail.enabled = false;
        brain.swordTrail = trail;
        var blow = weapon.AddComponent<BossAttackController>();
        blow.bossZombie = boss;
        blow.hurtBlood = blood;
        blow.waveObject = ShockWave();
        blow.attackWavePosition = Child(visual, "WavePosition", new Vector2(2.2f, 0.3f)).transform;

        brain.pointB = Child(container, "PointB", new Vector2(DefaultHalfWidth, 0f)).transform;
        brain.playerEntrance = Child(container, "PlayerEntrance", new Vector2(-DefaultHalfWidth, 0f)).transform;
        animator.runtimeAnimatorController = RuntimeAnimatorController.Find("boss");
        return container;
    }

    static GameObject Splash(string name, string sprite) => TemplateCache.Shared("Splash " + name + " " + sprite, () => MakeSplash(name, sprite));

    static GameObject MakeSplash(string name, string sprite)
    {
        var t = GameObject.CreateTemplate(name);
        t.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = PlayerTemplate.SafeSprite(sprite);
        r.sortingLayerName = "Effects";
        t.AddComponent<ShotBloodController>();
        t.PrepareCopies(3);
        return t;
    }

    /// <summary>The ring of dust the hammer sends out along the ground.</summary>
    public static GameObject ShockWave()
    {
        var t = GameObject.CreateTemplate("ShockWave");
        t.transform.localScale = new Vector3(2f, 1f, 1f);
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = PlayerTemplate.SafeSprite("items/shockwave");
        r.sortingLayerName = "Effects";
        r.color = new Color(1f, 1f, 1f, 0.85f);
        t.AddComponent<DestroyShockWave>();
        return t;
    }

    // ---- the patrol critter

    /// <summary>The critter walking from its pointA to its pointB and back.</summary>
    public static GameObject Patrol()
    {
        var container = GameObject.CreateTemplate("PatrolContainer");
        var critter = Child(container, "PatrolEnemy", Vector2.Zero);
        critter.layer = Layers.Enemy;
        // kinematic: it walks its line and, its colliders gone, lies where it fell instead of dropping through the floor
        critter.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = critter.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = PatrolSize;
        box.offset = new Vector2(0f, PatrolSize.Y * 0.5f);
        // the circle stands up to where a standing player's shots fly: the player cannot crouch on a phone
        var circle = critter.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = 0.45f;
        circle.offset = new Vector2(0.1f, 1.25f);
        var skeleton = critter.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataName = "patrol";
        skeleton.AnimationName = "walk2";
        skeleton.sortingOrder = FigureOrder;
        var brain = critter.AddComponent<Enemy>();
        brain.pointA = Child(container, "PointA", new Vector2(-DefaultHalfWidth * 0.5f, 0f)).transform;
        brain.pointB = Child(container, "PointB", new Vector2(DefaultHalfWidth * 0.5f, 0f)).transform;
        return container;
    }

    // ---- placing

    /// <summary>A live copy of <paramref name="template"/> with its enemy standing at <paramref name="at"/>;
    /// markers at the given x (NaN keeps a marker where the template has it, relative to the enemy).</summary>
    public static GameObject Place(GameObject template, Vector3 at, float pointAX = float.NaN, float pointBX = float.NaN,
        float entranceX = float.NaN, Transform? parent = null)
    {
        var copy = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        copy.transform.position = Vector3.Zero;
        var enemy = copy.transform.GetChild(0);
        enemy.position = at;
        Mark(copy, "PointA", pointAX, at);
        Mark(copy, "PointB", pointBX, at);
        Mark(copy, "PlayerEntrance", entranceX, at);
        return copy;
    }

    static void Mark(GameObject container, string marker, float x, Vector3 at)
    {
        var t = container.transform.Find(marker);
        if (t == null) return;
        t.position = float.IsNaN(x) ? new Vector3(at.X + t.localPosition.X, at.Y, 0f) : new Vector3(x, at.Y, 0f);
    }

    /// <summary>
    /// The scene object of a map object of type "Ranged", "Boss" or "Patrol", standing at the object (a point,
    /// or a rectangle's bottom centre). Object links: "Ranged" needs `pointB` and takes `pointA` and
    /// `playerEntrance` (each falls back to the other); "Boss" needs `playerEntrance` and `pointB`;
    /// "Patrol" needs `pointA` and `pointB`. Properties: int `bullet` (1 to 5, "Ranged"), bool `canFire`
    /// (true leaves a ranged zombie dormant), float `moveSpeed` ("Boss", "Patrol"), int `health` ("Patrol").
    /// </summary>
    public static GameObject FromMap(TiledMap map, TiledObject o, Transform parent)
    {
        var feet = new Vector3(o.shape == TiledShape.Point ? o.position : new Vector2(o.center.X, o.center.Y - o.height * 0.5f), 0f);
        GameObject made;
        switch (o.type)
        {
            case RangedType:
            {
                var b = Marker(map, o, "pointB", required: true)!;
                var a = Marker(map, o, "pointA", required: false);
                var entrance = Marker(map, o, "playerEntrance", required: false) ?? a;
                if (entrance == null) throw Refuse(map, o, "a ranged zombie needs an object property 'playerEntrance' or 'pointA' linking where its area starts");
                a ??= entrance;
                float ex = MarkerX(entrance), bx = MarkerX(b);
                if (!(ex < bx)) throw Refuse(map, o, $"its area start (x {ex}) must lie left of its pointB (x {bx})");
                int bullet = o.properties.Has("bullet") ? o.properties.GetInt("bullet", 0) : 1;
                if (bullet is < 1 or > 5) throw Refuse(map, o, "its 'bullet' must be a whole number from 1 to 5");
                made = Place(Ranged(bullet), feet, MarkerX(a), bx, ex, parent);
                var brain = made.GetComponentInChildren<RangedEnemyController>(true)!;
                brain.canFire = o.properties.GetBool("canFire", false);
                break;
            }
            case BossType:
            {
                var entrance = Marker(map, o, "playerEntrance", required: true)!;
                var b = Marker(map, o, "pointB", required: true)!;
                float ex = MarkerX(entrance), bx = MarkerX(b);
                if (!(ex < bx)) throw Refuse(map, o, $"its playerEntrance (x {ex}) must lie left of its pointB (x {bx})");
                made = Place(Boss(), feet, float.NaN, bx, ex, parent);
                var brain = made.GetComponentInChildren<BossEnemyController>(true)!;
                brain.moveSpeed = PositiveFloat(map, o, "moveSpeed", brain.moveSpeed);
                break;
            }
            case PatrolType:
            {
                var a = Marker(map, o, "pointA", required: true)!;
                var b = Marker(map, o, "pointB", required: true)!;
                float ax = MarkerX(a), bx = MarkerX(b);
                if (!(ax < bx)) throw Refuse(map, o, $"its pointA (x {ax}) must lie left of its pointB (x {bx})");
                made = Place(Patrol(), feet, ax, bx, float.NaN, parent);
                var brain = made.GetComponentInChildren<Enemy>(true)!;
                brain.moveSpeed = PositiveFloat(map, o, "moveSpeed", brain.moveSpeed);
                if (o.properties.Has("health"))
                {
                    int health = o.properties.GetInt("health", -1);
                    if (health < 0) throw Refuse(map, o, "its 'health' must be a whole number of 0 or more");
                    brain.health = health;
                }
                break;
            }
            default:
                throw Refuse(map, o, $"'{o.type}' is not an enemy type ({RangedType}, {BossType}, {PatrolType})");
        }
        // the controllers read their kind and bullet from the enemy object's name, so the container takes the map's
        made.name = o.name.Length > 0 ? o.name : $"{o.type}#{o.id}";
        return made;
    }

    static TiledMapException Refuse(TiledMap map, TiledObject o, string reason) => LevelLoader.Refuse(map, o, reason);

    // ---- building blocks

    static void Body(GameObject enemy, Vector2 size, bool dynamic)
    {
        var body = enemy.AddComponent<Rigidbody2D>();
        body.bodyType = dynamic ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        body.freezeRotation = true;
        var solid = enemy.AddComponent<BoxCollider2D>();
        solid.size = size;
        solid.offset = new Vector2(0f, size.Y * 0.5f);
        solid.sharedMaterial = Frictionless;
    }

    static SkeletonAnimation Figure(GameObject visual, string skeletonName, string firstAnimation)
    {
        var rig = Child(visual, "Rig", Vector2.Zero);
        var skeleton = rig.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataName = skeletonName;
        skeleton.AnimationName = firstAnimation;
        skeleton.sortingOrder = FigureOrder;
        return skeleton;
    }

    static GameObject Child(GameObject parent, string name, Vector2 at)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(at, 0f);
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
}
