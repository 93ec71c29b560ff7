namespace Gravewood;

// stand-in until the player lands
public class PlayerHealthController : Behaviour
{
    public float sliderValue = 1f;
    public Slider? healthSlider;
}
