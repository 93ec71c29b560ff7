namespace Gravewood;

/// <summary>A ray-cast bullet: hurts the zombie whose head or torso a ray meets, and goes on ground.</summary>
public class BulletRayCasting : DirectionRaycaster
{
    const int BulletDamage = 25;

    [NotCopied] public EnemyController? enemyController;

    protected override void OnRayHit(RaycastHit2D hit)
    {
        var other = hit.collider!.gameObject;
        Log.Info("Enemy collider tag: " + other.tag);
        if (other.tag == Constants.ENEMY_HEAD_TAG || other.tag == Constants.ENEMY_TORSO_TAG)
        {
            int levels = other.tag == Constants.ENEMY_HEAD_TAG ? 3 : 2;
            var t = other.transform;
            for (int i = 0; i < levels && t != null; i++) t = t.parent;
            var enemy = t?.gameObject.GetComponent<EnemyController>();
            if (enemy != null)
            {
                enemyController = enemy;
                enemy.PlayEnemyHurtAnimation(BulletDamage, hit.point);
            }
            // removal waits for the end of the frame, so the remaining directions still cast now
            Destroy(gameObject);
        }
        else if (other.tag == Constants.GROUND_TAG) Destroy(gameObject);
    }
}
