namespace Gravewood;

// stand-in until the enemies land
public class ZombieShieldController : Behaviour
{
    public int shieldHealth = 100;

    public void DecreaseShieldHealth(int damage, Vector3 bulletPosition) { }
}
