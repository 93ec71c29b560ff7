namespace Gravewood;

// stand-in until the enemies land
public class RangedEnemyController : Behaviour
{
    public void PlayRangedEnemyHurtAnimation(int health, Vector2 point) { }
}
