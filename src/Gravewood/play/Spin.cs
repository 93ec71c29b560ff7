namespace Gravewood;

/// <summary>Turns a UI element about its centre, in real time so it turns in a paused game too.</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, (e.Z - degreesPerSecond * Time.unscaledDeltaTime) % 360f);
    }
}
