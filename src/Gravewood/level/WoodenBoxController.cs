namespace Gravewood;

/// <summary>A wooden box that takes bullets, then bursts and spills coins that count towards the level's total.</summary>
public class WoodenBoxController : Behaviour
{
    const float DroppedCoinGravity = 2f;

    public float health = 100f;
    public GameObject? smallExplosion, woodExplosion, bulletImpactEffect;
    public GameObject? coinObject;
    // the coins spilled are drawn from coinsMin up to but not including coinsMax
    public int coinsMin = 5, coinsMax = 10;
    public bool isBroken;

    [NotCopied] public SceneManger? sceneManger;
    [NotCopied] Rigidbody2D? body;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        sceneManger = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.tag != Constants.GROUND_TAG) return;
        body ??= GetComponent<Rigidbody2D>();
        if (body != null) body.constraints = RigidbodyConstraints2D.FreezeAll;
    }

    public void DamageWoodenBox(float damage, Vector3 position)
    {
        // a second bullet in the frame it bursts (it goes at the frame's end) must not spill its coins again
        if (isBroken) return;
        if (health > 0f)
        {
            health -= damage;
            if (bulletImpactEffect != null) GameObject.Instantiate(bulletImpactEffect, position, Quaternion.Identity);
            return;
        }
        Break();
    }

    void Break()
    {
        isBroken = true;
        var at = transform.position;
        if (smallExplosion != null) GameObject.Instantiate(smallExplosion, at, Quaternion.Identity);
        if (woodExplosion != null) GameObject.Instantiate(woodExplosion, at, Quaternion.Identity);
        int n = Random.Range(coinsMin, coinsMax);
        sceneManger ??= GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
        sceneManger?.IncreaseLevelCoins(n);
        if (coinObject != null)
            for (int i = 0; i < n; i++)
            {
                var coin = GameObject.Instantiate(coinObject, at, Quaternion.Identity);
                var coinBody = coin.GetComponent<Rigidbody2D>();
                if (coinBody == null) continue;
                coinBody.isKinematic = false;
                coinBody.gravityScale = DroppedCoinGravity;
            }
        GameObject.Destroy(gameObject);
    }
}
