namespace Gravewood;

/// <summary>
/// The game scene's one pool of short-lived objects. Every copy is made before the first frame and the
/// copies are handed out in turn; the pool never grows, so the oldest copy is taken over when all are out.
/// </summary>
public class ObjectPooler : Behaviour
{
    public const string BulletKey = "bullet";
    public const string CenterBulletKey = "CenterBullet";
    public const string GunSoundKey = "GunSound";
    public const string BlastAnimationKey = "BlastAnimation";
    public const string CoinSoundKey = "CoinSound";
    public const string CoinParticleObjectKey = "CoinParticleObject";

    public class Pool
    {
        public string tag = "";
        public GameObject? template;
        public int size;
    }

    public static ObjectPooler? singletonObjectPooler;

    public List<Pool> pools = new();
    [NotCopied] public Dictionary<string, Queue<GameObject>> poolDictionary = new();

    protected override void Awake()
    {
        // published on creation so that every user's before-first-frame step finds it
        singletonObjectPooler = this;
    }

    protected override void Start()
    {
        singletonObjectPooler = this;
        poolDictionary = new Dictionary<string, Queue<GameObject>>();
        foreach (var pool in pools)
        {
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Log.Error($"ObjectPooler on '{name}': a second pool with the key \"{pool.tag}\" is ignored");
                continue;
            }
            var queue = new Queue<GameObject>(Math.Max(pool.size, 0));
            if (pool.template == null)
                Log.Error($"ObjectPooler on '{name}': the pool \"{pool.tag}\" has no template");
            else
                for (int i = 0; i < pool.size; i++)
                {
                    var copy = GameObject.Instantiate(pool.template);
                    copy.SetActive(false);
                    queue.Enqueue(copy);
                }
            poolDictionary.Add(pool.tag, queue);
        }
    }

    protected override void OnDestroy()
    {
        if (singletonObjectPooler == this) singletonObjectPooler = null;
    }

    /// <summary>Hands out the next copy of the pool named <paramref name="tag"/>, or null when there is no such pool.</summary>
    public GameObject? SpawnObject(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0) return null;
        var obj = queue.Dequeue();
        queue.Enqueue(obj);
        obj.SetActive(true);
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        return obj;
    }
}
