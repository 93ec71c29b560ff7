namespace Gravewood;

/// <summary>
/// An object thrown off along <c>angle</c> with <c>force</c>; it vanishes when it lands. It waits, unseen
/// and still, until the level is in play and the player is near enough to see it fly.
/// </summary>
public class ThrowObjectController : Behaviour
{
    public const float SightRange = 16f; // world units either side: the narrowest view's half width

    public float angle; // degrees from the x axis
    public float force;
    public bool thrown;

    [NotCopied] Rigidbody2D? body;
    [NotCopied] SpriteRenderer? look;
    [NotCopied] Transform? player;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        look = GetComponent<SpriteRenderer>();
        if (body != null) body.simulated = false;
        if (look != null) look.enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (thrown || body == null || Constants.isGameOver) return;
        var manager = SceneManger.sceneMangerSingleTone;
        if (manager != null && manager.gameState != SceneManger.GameStates.playing) return;
        player ??= GameObject.FindGameObjectWithTag(Constants.PLAYER_TAG)?.transform;
        if (player == null || MathF.Abs(player.position.X - transform.position.X) > SightRange) return;
        // pushed in this physics step, as a force over the one step
        thrown = true;
        body.simulated = true;
        if (look != null) look.enabled = true;
        float radians = angle * Mathf.Deg2Rad;
        body.AddForce(new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * force);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag == Constants.GROUND_TAG) GameObject.Destroy(gameObject);
    }
}
