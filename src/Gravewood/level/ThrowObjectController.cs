namespace Gravewood;

/// <summary>An object thrown off as it appears, along <c>angle</c> with <c>force</c>; it vanishes when it lands.</summary>
public class ThrowObjectController : Behaviour
{
    public float angle; // degrees from the x axis
    public float force;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody2D>();
        if (body == null) return;
        float radians = angle * Mathf.Deg2Rad;
        body.AddForce(new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * force);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag == Constants.GROUND_TAG) GameObject.Destroy(gameObject);
    }
}
