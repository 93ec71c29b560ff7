namespace Gravewood;

/// <summary>
/// A ranged enemy's bullet: flies straight along its own right-hand direction, hurts the player's body
/// by 0.1, is cancelled by a player bullet (with a blast where that one is), and goes on touching the
/// ground, a bullet barrier, after 3 seconds, or when the game is over.
/// </summary>
public class EnemyBulletController : Behaviour
{
    const float LifeTime = 3f;     // seconds
    const float Damage = 0.1f;     // of full health

    public float bulletSpeed = 10f; // world units per second
    public GameObject? hurtBlood;
    public bool isDestroyed;

    [NotCopied] public PlayerHealthController? playerHealthController;
    [NotCopied] public ObjectPooler? objectPooler;
    [NotCopied] public SceneManger? sceneManager;
    // made with the object (and kept when a recycled copy starts again), not at each start in play
    [NotCopied] readonly Action fireAnotherBullet;

    public EnemyBulletController() => fireAnotherBullet = FireAnotherBullet;

    protected override void Start()
    {
        sceneManager = SceneManger.sceneMangerSingleTone
            ?? GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
        objectPooler = ObjectPooler.singletonObjectPooler;
        if (!Constants.isGameOver)
            playerHealthController = GameObject.FindWithTag(Constants.PLAYER_TAG)?.GetComponent<PlayerHealthController>();
        Invoke(fireAnotherBullet, LifeTime);
    }

    public bool isBulletDestroyed() => isDestroyed;

    protected override void FixedUpdate()
    {
        if (Constants.isGameOver)
        {
            Remove();
            return;
        }
        var t = transform;
        t.position += t.right * (bulletSpeed * Time.fixedDeltaTime);
    }

    /// <summary>The time-out: a bullet lives at most 3 seconds.</summary>
    public void FireAnotherBullet()
    {
        if (!gameObject.IsDestroyed) Remove();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // one bullet strikes once, even when it meets the head and the torso in the same step
        if (isDestroyed || Constants.isGameOver) return;
        var manager = sceneManager ?? SceneManger.sceneMangerSingleTone;
        if (manager != null && manager.gameState != SceneManger.GameStates.playing) return;
        switch (other.gameObject.tag)
        {
            case Constants.PLAYER_HEAD_TAG:
            case Constants.PLAYER_TORSO_TAG:
            case Constants.PLAYER_WAIST_TAG:
            case Constants.PLAYER_LEFT_HAND_TAG:
            case Constants.PLAYER_RIGHT_HAND_TAG:
            {
                isDestroyed = true;
                // thrown rightwards it pushes the player right
                bool isleft = transform.right.X > 0f;
                playerHealthController?.DecreasePlayerHealth(Damage, isleft);
                if (hurtBlood != null)
                {
                    int drops = Random.Range(1, 4);
                    for (int i = 0; i < drops; i++) GameObject.Instantiate(hurtBlood, transform.position, Quaternion.Identity);
                }
                Remove();
                break;
            }
            case Constants.PLAYER_BULLET_TAG:
            case Constants.CENTER_BULLET_TAG:
                isDestroyed = true;
                (objectPooler ?? ObjectPooler.singletonObjectPooler)?.SpawnObject("BlastAnimation", other.transform.position, Quaternion.Identity);
                Remove();
                break;
            case Constants.GROUND_TAG:
            case Constants.Enemy_BULLET_DESTROYER:
                isDestroyed = true;
                Remove();
                break;
        }
    }

    void Remove()
    {
        isDestroyed = true;
        GameObject.Destroy(gameObject);
    }
}
