using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>A falling stream of acid that runs for <c>delayTime</c>, stops for as long, and so on; it hurts the player once each time he walks in.</summary>
public class AcidFallController : Behaviour
{
    const float HitDamage = 0.3f; // of full health

    public GameObject? acidFallObject;
    public Collider2D? acidCollider;
    public float delayTime = 2.5f; // seconds between switches
    public bool isCollided;
    public GameObject? hitSound; // the sizzle as it burns him

    [NotCopied] public GameObject? player;
    [NotCopied] public PlayerHealthController? playerScript;
    [NotCopied] public ParticleSystem? ps;
    [NotCopied] Action? startProcess;

    protected override void Awake() => startProcess = StartProcess;

    protected override void Start()
    {
        if (!Constants.isGameOver)
        {
            player = GameObject.FindWithTag(Constants.PLAYER_TAG);
            playerScript = player?.GetComponent<PlayerHealthController>();
        }
        ps = acidFallObject?.GetComponent<ParticleSystem>();
        Invoke(startProcess!, 0f);
    }

    public void StartProcess()
    {
        if (ps == null || ps.isStopped)
        {
            ps?.Play();
            if (acidCollider != null) acidCollider.enabled = true;
        }
        else
        {
            if (acidCollider != null) acidCollider.enabled = false;
            ps.Stop();
        }
        // without a stream there is nothing to switch: the collider stays on
        if (ps != null) Invoke(startProcess!, delayTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isCollided || !PathStep.IsPlayerPart(other.tag)) return;
        isCollided = true;
        SawHit.Bite(this, ref player, ref playerScript, null, hitSound, HitDamage, DeathCause.Acid);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (isCollided && PathStep.IsPlayerPart(other.tag)) isCollided = false;
    }
}
