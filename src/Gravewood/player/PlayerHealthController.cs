namespace Gravewood;

// stand-in until the player lands
public class PlayerHealthController : Behaviour
{
    public float sliderValue = 1f;

    public void DecreasePlayerHealth(float health, bool isleft) => sliderValue -= health;
}
