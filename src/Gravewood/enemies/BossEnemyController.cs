namespace Gravewood;

// stand-in until the enemies land
public class BossEnemyController : Behaviour
{
    public void ReduceEnemyHealth(float bulletHitCount, Vector2 point) { }
}
