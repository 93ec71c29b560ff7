using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// The shield of a "Defensive" zombie: while it stands the zombie's own colliders are off, so bullets
/// from the front strike the shield (10 each). At 0 it bursts and the zombie fights on unarmed.
/// </summary>
public class ZombieShieldController : Behaviour
{
    const float BurstAttackDistance = 3.8f;

    public int shieldHealth = 100;
    public EnemyController? enemyControllerScript;
    public RuntimeAnimatorController? unArmedAnimController;
    public Collider2D? handCollider;
    public Collider2D? torsoCollider;
    public Collider2D? headCollider;
    public Collider2D? swordCollider;
    public GameObject? bulletParticles;
    public List<GameObject> bulletEffectList = new();
    public GameObject? zombieObject;
    public GameObject? damagedText;
    public GameObject? explodedShield;
    public GameObject? shieldExplosionSound;
    public GameObject? blastAnimObject;

    protected override void Start()
    {
        if (Constants.isGameOver) return;
        SetBodyColliders(false);
        if (swordCollider != null) swordCollider.enabled = false;
    }

    void SetBodyColliders(bool on)
    {
        if (handCollider != null) handCollider.enabled = on;
        if (headCollider != null) headCollider.enabled = on;
        if (torsoCollider != null) torsoCollider.enabled = on;
    }

    /// <summary>One bullet on the shield; a position with x 0 bursts without the sound and the blast.</summary>
    public void DecreaseShieldHealth(int damage, Vector3 bulletPosition)
    {
        shieldHealth -= damage;
        if (bulletParticles != null) GameObject.Instantiate(bulletParticles, bulletPosition, Quaternion.Identity);
        if (bulletEffectList.Count > 0)
        {
            var effect = bulletEffectList[Random.Range(0, bulletEffectList.Count)];
            var turn = zombieObject != null ? zombieObject.transform.rotation : Quaternion.Identity;
            if (effect != null) GameObject.Instantiate(effect, bulletPosition, turn);
        }
        EnemyController.ShowDamage(damagedText, bulletPosition, damage);
        if (shieldHealth > 0) return;

        // several pellets of one volley may land here before the shield object is gone: each bursts
        if (enemyControllerScript != null) enemyControllerScript.playerDistance = BurstAttackDistance;
        if (bulletPosition.X != 0f)
        {
            if (shieldExplosionSound != null) GameObject.Instantiate(shieldExplosionSound, bulletPosition, Quaternion.Identity);
            if (blastAnimObject != null) GameObject.Instantiate(blastAnimObject, bulletPosition, Quaternion.Identity);
        }
        explodedShield?.SetActive(true);
        var animator = enemyControllerScript?.enemyAnimator;
        if (animator != null && unArmedAnimController != null) animator.runtimeAnimatorController = unArmedAnimController;
        SetBodyColliders(true);
        GameObject.Destroy(gameObject);
    }
}
