namespace Gravewood;

// stand-in until the level hazards land
public class WoodenBoxController : Behaviour
{
    public void DamageWoodenBox(float damage, Vector3 position) { }
}
