namespace Gravewood;

/// <summary>A saw that runs up and down its chain between two markers and bites the player on contact.</summary>
public class ChainAndSawController : Behaviour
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

    protected override void Start()
    {
        if (pointA != null) pointAPosition = PathStep.OnlyY(pointA.transform.position);
        if (pointB != null) pointBPosition = PathStep.OnlyY(pointB.transform.position);
        player = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerScript = player?.GetComponent<PlayerHealthController>();
        sceneManger = SceneManger.sceneMangerSingleTone;
    }

    protected override void FixedUpdate()
    {
        if (pointA == null || pointB == null) return;
        // taken before the move, so the saw stands one step at each end before it turns
        var h = PathStep.OnlyY(transform.position);
        var target = isDown ? pointB : pointA;
        transform.position = PathStep.MoveTowards(transform.position, target.transform.position, speed);
        if (PathStep.Same(h, isDown ? pointBPosition : pointAPosition)) isDown = !isDown;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Constants.isGameOver) return;
        sceneManger ??= SceneManger.sceneMangerSingleTone;
        if (sceneManger == null || sceneManger.gameState != SceneManger.GameStates.playing) return;
        if (!PathStep.IsPlayerPart(collision.gameObject.tag)) return;
        SawHit.Bite(this, ref player, ref playerScript, hurtBlood, hitSound, HitDamage);
    }
}
