namespace Gravewood;

/// <summary>A saw that runs side to side between a left marker (<c>pointA</c>) and a right one (<c>pointB</c>) and bites the player on contact.</summary>
public class ChainAndSawHorizontalController : Behaviour
{
    const float HitDamage = 0.3f; // of full health

    public GameObject? pointA, pointB;
    public float speed = 0.3f; // world units per physics step
    public bool isDown = true; // true: toward pointB, the right end
    public GameObject? hurtBlood;
    public GameObject? hitSound; // the bite, over his own cry
    public Vector3 pointAPosition, pointBPosition;

    [NotCopied] public GameObject? player;
    [NotCopied] public PlayerHealthController? playerScript;
    [NotCopied] public SceneManger? sceneManger;

    protected override void Start()
    {
        if (pointA != null) pointAPosition = PathStep.Flat(pointA.transform.position);
        if (pointB != null) pointBPosition = PathStep.Flat(pointB.transform.position);
        player = GameObject.FindWithTag(Constants.PLAYER_TAG);
        playerScript = player?.GetComponent<PlayerHealthController>();
        sceneManger = SceneManger.sceneMangerSingleTone;
    }

    protected override void FixedUpdate()
    {
        if (pointA == null || pointB == null) return;
        var p = PathStep.Flat(transform.position);
        if (isDown)
        {
            // a saw pushed past its end turns without moving
            if (PathStep.Same(p, pointBPosition) || p.X > pointBPosition.X) isDown = false;
            else transform.position = PathStep.MoveTowards(transform.position, pointB.transform.position, speed);
        }
        else
        {
            if (PathStep.Same(p, pointAPosition) || p.X < pointAPosition.X) isDown = true;
            else transform.position = PathStep.MoveTowards(transform.position, pointA.transform.position, speed);
        }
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
