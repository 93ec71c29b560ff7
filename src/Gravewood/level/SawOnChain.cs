namespace Gravewood;

/// <summary>
/// What the two chain saws share: the two markers they run between, the player they bite on contact
/// while the level plays, and one step a physics frame along their chain (<see cref="Run"/>).
/// </summary>
public abstract class SawOnChain : Behaviour
{
    const float HitDamage = 0.3f; // of full health

    public GameObject? pointA, pointB;
    public float speed = 0.3f; // world units per physics step
    public bool isDown = true;
    public GameObject? hurtBlood;
    public GameObject? hitSound; // the bite, over his own cry
    public Vector3 pointAPosition, pointBPosition;

    [NotCopied] public GameObject? player;
    [NotCopied] public PlayerHealthController? playerScript;
    [NotCopied] public SceneManger? sceneManger;

    /// <summary>The part of a marker's position the saw's turn looks at.</summary>
    protected abstract Vector3 Along(Vector3 position);

    /// <summary>One step towards the end <see cref="isDown"/> names, turning there.</summary>
    protected abstract void Run(GameObject a, GameObject b);

    protected override void Start()
    {
        if (pointA != null) pointAPosition = Along(pointA.transform.position);
        if (pointB != null) pointBPosition = Along(pointB.transform.position);
        player = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerScript = player?.GetComponent<PlayerHealthController>();
        sceneManger = SceneManger.sceneMangerSingleTone;
    }

    protected override void FixedUpdate()
    {
        if (pointA == null || pointB == null) return;
        Run(pointA, pointB);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Constants.isGameOver) return;
        sceneManger ??= SceneManger.sceneMangerSingleTone;
        if (sceneManger == null || sceneManger.gameState != SceneManger.GameStates.playing) return;
        if (!PathStep.IsPlayerPart(collision.gameObject.tag)) return;
        SawHit.Bite(this, ref player, ref playerScript, hurtBlood, hitSound, HitDamage, DeathCause.Saw);
    }
}
