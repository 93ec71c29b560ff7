using Gravewood.Engine.Animation;
using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>
/// The player's template: body, colliders, skeleton, probes, muzzles, hit box and sounds. The game scene
/// copies it and then wires what belongs to the scene (camera follower, tutorial, health slider, the
/// weapon button and its pictures).
/// </summary>
public static class PlayerTemplate
{
    public const string SkeletonName = "player";

    // A jump adds jumpHeight (10) as a force over one 0.02 s step, so it leaves at 10 x 0.02 / mass.
    // With mass 1/70 that is 14 units per second; gravity 9.81 x 2.5 = 24.5 then tops it out at
    // 14^2 / (2 x 24.5) = 4.0 tiles (3.86 measured: the push step has its gravity too). A second jump
    // zeroes the fall and adds the same again, so one pressed 0.3 s after take-off peaks at 7.0 tiles.
    // Heavier or floatier choices would either need a stronger jump than the default or hang too long.
    public const float BodyMass = 1f / 70f;       // kg
    public const float BodyGravityScale = 2.5f;   // times the world's 9.81

    // The character is about 2.2 tiles tall with his feet at the object's origin; the capsule is a little
    // narrower and shorter than the art so corners and low ceilings do not snag him.
    public static readonly Vector2 CapsuleSize = new(0.8f, 2.0f);
    public static readonly Vector2 CapsuleOffset = new(0f, 1.0f);

    // The ground probe sits at the feet (radius 0.7 reaches the ground just before touching it); the wall
    // probe sits at chest height a little ahead, so its 1.2 radius finds a wall an arm's length away.
    static readonly Vector3 GroundCheckAt = new(0f, 0.05f, 0f);
    static readonly Vector3 WallCheckAt = new(0.3f, 1.1f, 0f);

    public static GameObject Build(string skeletonName = SkeletonName)
    {
        var root = GameObject.CreateTemplate("Player");
        root.tag = Constants.PLAYER_TAG;
        root.layer = Layers.Player;

        var body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = BodyMass;
        body.gravityScale = BodyGravityScale;
        body.freezeRotation = true;

        // the solid body: what stands on the ground and what ledges see entering them
        var capsule = root.AddComponent<CapsuleCollider2D>();
        capsule.size = CapsuleSize;
        capsule.offset = CapsuleOffset;
        capsule.direction = CapsuleDirection2D.Vertical;
        capsule.sharedMaterial = new PhysicsMaterial2D("PlayerBody") { friction = 0f, bounciness = 0f };

        var skeleton = root.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataName = skeletonName;
        skeleton.initialSkinName = Constants.DEFAULT_SKIN;
        skeleton.AnimationName = "idle";
        skeleton.sortingOrder = 10; // in front of the level's own sprites on the same layer

        var player = root.AddComponent<Player>();
        var health = root.AddComponent<PlayerHealthController>();
        root.AddComponent<TimeBody>();

        var jumpAudio = root.AddComponent<AudioSource>();
        jumpAudio.playOnAwake = false;
        player.jumpAudioS = jumpAudio;
        player.jumpAudioC = SafeClip("jump");

        var hurtAudio = root.AddComponent<AudioSource>();
        hurtAudio.playOnAwake = false;
        var audio = root.AddComponent<PlayerAudioController>();
        audio.hurtAudioSource = hurtAudio;
        audio.hurtAudioClip = SafeClip("hurt");

        player.GroundCheck = Child(root, "GroundCheck", GroundCheckAt).transform;
        player.WallCheck = Child(root, "WallCheck", WallCheckAt).transform;
        player.groundLayer = LayerMask.GetMask("Ground", "Platform");
        player.wallLayer = LayerMask.GetMask("Wall");
        player.swimLayer = LayerMask.GetMask("Water");

        // the collider level triggers, enemy attacks and the rewind zones look for
        var bodyTrigger = Child(root, "BodyCollider", Vector3.Zero, Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER);
        var box = bodyTrigger.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.8f, 2.0f);
        box.offset = new Vector2(0f, 1.0f);

        // only this one makes splashes, so a swimmer splashes once, at his feet
        var water = Child(root, "WaterCollider", Vector3.Zero, Constants.PLAYER_WATER_COLLIDER);
        var waterCircle = water.AddComponent<CircleCollider2D>();
        waterCircle.isTrigger = true;
        waterCircle.radius = 0.3f;
        waterCircle.offset = new Vector2(0f, 0.3f);

        // Hit zones where the parts stand in the stance rather than on the moving bones: shots and
        // blows land the same in every pose, and the body's shape is not rebuilt every frame.
        BodyPart(root, "Head", Constants.PLAYER_HEAD_TAG, new Vector2(0.05f, 2.0f), 0.3f);
        BodyPart(root, "Torso", Constants.PLAYER_TORSO_TAG, new Vector2(0f, 1.45f), 0.36f);
        BodyPart(root, "Waist", Constants.PLAYER_WAIST_TAG, new Vector2(0f, 0.95f), 0.3f);
        BodyPart(root, "LeftHand", Constants.PLAYER_LEFT_HAND_TAG, new Vector2(-0.25f, 1.1f), 0.15f);
        BodyPart(root, "RightHand", Constants.PLAYER_RIGHT_HAND_TAG, new Vector2(0.3f, 1.1f), 0.15f);
        BodyPart(root, "LeftFoot", Constants.PLAYER_L_F_TAG, new Vector2(-0.05f, 0.12f), 0.12f);
        Footsteps(root);

        // the melee hit box lies along the blade, live only while a combo swings
        var sword = Child(root, "SwordHitbox", Vector3.Zero, Constants.PLAYER_SWORD_TAG);
        sword.AddComponent<BoneFollower>().boneName = "sword";
        var swordBox = sword.AddComponent<BoxCollider2D>();
        swordBox.isTrigger = true;
        swordBox.size = new Vector2(1.0f, 0.3f);
        swordBox.offset = new Vector2(0.6f, 0f);
        swordBox.enabled = false;
        sword.AddComponent<PlayerAttackController>();
        player.swordHitbox = swordBox;

        // the muzzles follow the aimed arm, so bullets leave along the gun as it is drawn
        player.BulletPos = Muzzle(root, "MachineGunMuzzle", "muzzle_machinegun");
        player.pistolBulletPosition = Muzzle(root, "PistolMuzzle", "muzzle_pistol");
        player.gunBulletPosition = Muzzle(root, "BigGunMuzzle", "muzzle_gun");

        health.hurtSoundObject = SoundTemplate("HurtSound");
        // a cry a hit, left where it plays: its copies are recycled, two made ahead
        health.hurtSoundObject.PrepareCopies(2);
        health.maleHurt = SafeClip("hurt");
        health.dieSoundObject = SoundTemplate("DieSound");
        health.dieSoundList = new List<AudioClip>();
        foreach (var name in new[] { "player_death_1", "player_death_2", "player_death_3" })
        {
            var clip = SafeClip(name);
            if (clip != null) health.dieSoundList.Add(clip);
        }
        return root;
    }

    static GameObject Child(GameObject root, string name, Vector3 at, string? tag = null)
    {
        var child = GameObject.CreateTemplate(name);
        child.layer = Layers.Player;
        if (tag != null) child.tag = tag;
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = at;
        return child;
    }

    static void BodyPart(GameObject root, string name, string tag, Vector2 at, float radius)
    {
        var part = Child(root, name, new Vector3(at, 0f), tag);
        var circle = part.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = radius;
    }

    /// <summary>A footstep source on each foot; both feet's controllers know both, as the sound player expects.</summary>
    static void Footsteps(GameObject root)
    {
        var left = root.transform.Find("LeftFoot")!.gameObject;
        var right = Child(root, "RightFoot", new Vector3(0.05f, 0.12f, 0f));
        var leftSource = left.AddComponent<AudioSource>();
        var rightSource = right.AddComponent<AudioSource>();
        leftSource.playOnAwake = rightSource.playOnAwake = false;
        var leftClip = SafeClip("footstep_left");
        var rightClip = SafeClip("footstep_right");
        foreach (var foot in new[] { left, right })
        {
            var c = foot.AddComponent<FootSoundController>();
            c.lFootAS = leftSource;
            c.rFootAS = rightSource;
            c.lFootAC = leftClip;
            c.rFootAC = rightClip;
        }
    }

    static Transform Muzzle(GameObject root, string name, string bone)
    {
        var muzzle = Child(root, name, Vector3.Zero);
        muzzle.AddComponent<BoneFollower>().boneName = bone;
        return muzzle.transform;
    }

    /// <summary>A sound object that removes itself once its clip has played.</summary>
    static GameObject SoundTemplate(string name)
    {
        var t = GameObject.CreateTemplate(name);
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        t.AddComponent<GeneralSoundController>();
        return t;
    }

    internal static Sprite? SafeSprite(string atlasAndRegion)
    {
        try { return Atlases.GetSprite(atlasAndRegion); }
        catch (Exception e) when (e is System.IO.IOException or ArgumentException or KeyNotFoundException or FormatException)
        {
            Log.Warn($"PlayerTemplate: picture \"{atlasAndRegion}\" is missing: {e.Message}");
            return null;
        }
    }

    internal static AudioClip? SafeClip(string name)
    {
        try { return SoundLibrary.Get(name); }
        catch (Exception e)
        {
            // a missing sound leaves the game silent there, not broken
            Log.Warn($"PlayerTemplate: sound \"{name}\" is missing: {e.Message}");
            return null;
        }
    }
}
