using Gravewood.Engine.Animation;
using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>
/// Templates of the game scene's pooled objects that the player's guns use: bullets, the big gun's
/// centre bullet, the gun-shot sound and the blast where bullets meet. They are kept inactive, so a copy
/// wakes (and plays) only when the pool hands it out.
/// </summary>
public static class PoolTemplates
{
    // The guns fire at most three bullets every 0.4 s and a bullet flies until it hits, so twenty are
    // far more than a screen can hold; sounds and blasts last a fraction of a second.
    public const int BulletPoolSize = 24;
    public const int CenterBulletPoolSize = 8;
    public const int GunSoundPoolSize = 6;
    public const int BlastPoolSize = 6;

    // the bullet stretches its trigger over the path it flies (see Bullet)
    static readonly Vector2 BulletTriggerSize = new(0.2f, 0.2f);

    // drawn as a hot streak trailing the tip: a tinted white quad needs no art
    static readonly Vector3 StreakScale = new(0.9f, 0.08f, 1f);
    static readonly Vector3 StreakAt = new(-0.4f, 0f, 0f);
    static readonly Color BulletColor = new(1f, 0.86f, 0.35f, 1f);
    static readonly Color CenterBulletColor = new(1f, 0.62f, 0.25f, 1f);

    static readonly string[] BlastFrames = { "items/blast/0", "items/blast/1", "items/blast/2", "items/blast/3" };
    const float BlastFrameRate = 16f; // frames per second

    /// <summary>Adds the player's four pools to <paramref name="pooler"/> (before its first frame).</summary>
    public static void AddPlayerPools(ObjectPooler pooler)
    {
        pooler.pools.Add(new ObjectPooler.Pool { tag = ObjectPooler.BulletKey, template = Bullet(), size = BulletPoolSize });
        pooler.pools.Add(new ObjectPooler.Pool { tag = ObjectPooler.CenterBulletKey, template = CenterBullet(), size = CenterBulletPoolSize });
        pooler.pools.Add(new ObjectPooler.Pool { tag = ObjectPooler.GunSoundKey, template = GunSound(), size = GunSoundPoolSize });
        pooler.pools.Add(new ObjectPooler.Pool { tag = ObjectPooler.BlastAnimationKey, template = BlastAnimation(), size = BlastPoolSize });
    }

    public static GameObject Bullet() => MakeBullet("Bullet", Constants.PLAYER_BULLET_TAG, "items/bullet/player", BulletColor);

    public static GameObject CenterBullet() => MakeBullet("CenterBullet", Constants.CENTER_BULLET_TAG, "items/bullet/player_big", CenterBulletColor);

    static GameObject MakeBullet(string name, string tag, string picture, Color color)
    {
        var t = GameObject.CreateTemplate(name);
        t.tag = tag;
        t.layer = Layers.PlayerBullet;
        // moved by its own script, so the body only carries the trigger through the contact pass
        var body = t.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var box = t.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = BulletTriggerSize;
        t.AddComponent<Bullet>();

        var look = PlayerTemplate.SafeSprite(picture);
        var streak = GameObject.CreateTemplate("Streak");
        streak.transform.SetParent(t.transform, false);
        var sprite = streak.AddComponent<SpriteRenderer>();
        sprite.sortingLayerName = "Effects";
        if (look != null) sprite.sprite = look;
        else
        {
            // without the art a tinted white quad still shows the shot
            streak.transform.localPosition = StreakAt;
            streak.transform.localScale = StreakScale;
            sprite.sprite = new Sprite(null, "bullet", new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f), 1f);
            sprite.color = color;
        }

        t.SetActive(false);
        return t;
    }

    public static GameObject GunSound()
    {
        var t = GameObject.CreateTemplate("GunSound");
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var gun = t.AddComponent<GunSoundController>();
        gun.pistolFireS = PlayerTemplate.SafeClip("pistol");
        gun.machineGunS = PlayerTemplate.SafeClip("machine_gun");
        gun.bigGunS = PlayerTemplate.SafeClip("big_gun");
        t.SetActive(false);
        return t;
    }

    public static GameObject BlastAnimation()
    {
        var t = GameObject.CreateTemplate("BlastAnimation");
        var source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = PlayerTemplate.SafeClip("blast");
        t.AddComponent<BlastAnimController>();
        var sprite = t.AddComponent<SpriteRenderer>();
        sprite.sprite = PlayerTemplate.SafeSprite(BlastFrames[0]);
        sprite.sortingLayerName = "Effects";
        var graph = new RuntimeAnimatorController("BlastAnimation");
        graph.AddState("blast", graph.AddClip(AnimationClip.FromFrames("blast", BlastFrames, BlastFrameRate, false)));
        t.AddComponent<Animator>().runtimeAnimatorController = graph;
        t.SetActive(false);
        return t;
    }
}
