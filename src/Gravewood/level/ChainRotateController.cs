namespace Gravewood;

/// <summary>Turns a chain about its own z axis at a steady rate; it stands still while the game is paused.</summary>
public class ChainRotateController : Behaviour
{
    const float DegreesPerSecondPerRpm = 6f;

    public float rotationsPerMinute = 6f;
    public bool isLeft;

    protected override void Update()
    {
        float degrees = rotationsPerMinute * DegreesPerSecondPerRpm * Time.deltaTime;
        if (isLeft) degrees = -degrees;
        transform.Rotate(new Vector3(0f, 0f, degrees));
    }
}
