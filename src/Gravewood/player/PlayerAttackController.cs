namespace Gravewood;

/// <summary>
/// The melee hit box on the player's hand. Its collider is enabled only during a melee combo, and the
/// enemies keep their sword targets live only while the player holds the melee weapon.
/// </summary>
public class PlayerAttackController : Behaviour
{
    const int SwordDamage = 50;

    [NotCopied] public EnemyController? enemyController;
    [NotCopied] public RangedEnemyController? rangedEnemyController;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hit = other.gameObject;
        var parent = hit.transform.parent?.gameObject;
        if (hit.tag == Constants.ENEMY_SWORD_COLLIDER_TAG)
        {
            var enemy = parent?.GetComponent<EnemyController>();
            if (enemy == null) return;
            enemyController = enemy;
            enemy.PlayEnemyHurtAnimation(SwordDamage, Vector2.Zero);
        }
        else if (hit.tag == Constants.ENEMY_RANGED_SWORD_COLLIDER)
        {
            var enemy = parent?.GetComponent<RangedEnemyController>();
            if (enemy == null) return;
            rangedEnemyController = enemy;
            enemy.PlayRangedEnemyHurtAnimation(SwordDamage, Vector2.Zero);
        }
    }
}
