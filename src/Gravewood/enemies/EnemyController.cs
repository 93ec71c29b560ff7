namespace Gravewood;

// stand-in until the enemies land
public class EnemyController : Behaviour
{
    public void PlayEnemyHurtAnimation(int health, Vector2 point) { }
}
