namespace Gravewood;

/// <summary>
/// One coin. A kinematic coin is placed in the level and stays hidden until the camera's right edge
/// sweeps over it; a dynamic coin is dropped (from a box), flies out and stops where it touches ground.
/// The player's first collider in takes it, however many of his colliders arrive in the same step.
/// </summary>
public class CoinController : Behaviour
{
    // a dropped coin's launch, whole units per second, upper bounds exclusive
    const int DropMinX = -4, DropMaxX = 4;
    const int DropMinY = 10, DropMaxY = 16;

    public Rigidbody2D? body;
    public bool isKinematic;
    public SceneManger? sceneManager;
    public SpriteRenderer? spriteRenderer;
    public ObjectPooler? objectPooler;
    public bool isTriggered;

    protected override void Start()
    {
        objectPooler = ObjectPooler.singletonObjectPooler;
        sceneManager = FindSceneManager();
        body = GetComponent<Rigidbody2D>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        isKinematic = body != null && body.isKinematic;

        if (isKinematic)
        {
            if (spriteRenderer != null) spriteRenderer.enabled = false;
        }
        else if (body != null)
        {
            body.velocity = new Vector2(Random.Range(DropMinX, DropMaxX), Random.Range(DropMinY, DropMaxY));
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string otherTag = other.tag;
        if (otherTag == Constants.RIGHT_COLLIDER_TAG)
        {
            if (spriteRenderer != null && !spriteRenderer.enabled) spriteRenderer.enabled = true;
        }
        else if (otherTag == Constants.LEFT_COLLIDER_TAG)
        {
            if (spriteRenderer != null && spriteRenderer.enabled) spriteRenderer.enabled = false;
        }
        else if (otherTag == Constants.GROUND_TAG)
        {
            if (body != null) body.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezePositionY;
        }
        else if (otherTag.Contains(Constants.PLAYER_TAG, StringComparison.Ordinal) && !isTriggered)
        {
            Collect();
        }
    }

    void Collect()
    {
        isTriggered = true;
        // the pool or the level manager may have come up after this coin did
        objectPooler ??= ObjectPooler.singletonObjectPooler;
        sceneManager ??= FindSceneManager();

        Vector3 at = transform.position;
        if (Constants.CanPlaySound()) objectPooler?.SpawnObject(ObjectPooler.CoinSoundKey, at, Quaternion.Identity);
        sceneManager?.IncreaseCoins();
        objectPooler?.SpawnObject(ObjectPooler.CoinParticleObjectKey, at, Quaternion.Identity);
        Destroy(gameObject);
    }

    internal static SceneManger? FindSceneManager() =>
        GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>() ?? SceneManger.sceneMangerSingleTone;
}
