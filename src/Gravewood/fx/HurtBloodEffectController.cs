namespace Gravewood;

/// <summary>A blood drop: flies out of the wound pointing along its flight, leaves a stain where it lands.</summary>
public class HurtBloodEffectController : Behaviour
{
    const float RadToDeg = 57.29578f;
    const float RemoveAfterLanding = 0.5f; // seconds
    const float MaxSink = 0.5f; // world units: deeper than one step's fall is a side hit, left where it is

    public GameObject? groundBlood;
    [NotCopied] public Rigidbody2D? body;
    public bool isGroundTouch;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        if (body != null) body.velocity = new Vector2(Random.Range(-4, 4), Random.Range(10, 16));
    }

    protected override void Update()
    {
        if (isGroundTouch || body == null) return;
        var v = body.velocity;
        if (v == Vector2.Zero) return; // keeps its last turn
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(v.Y, v.X) * RadToDeg * (MathF.PI / 180f));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // two ground pieces met in one step leave one stain
        if (isGroundTouch || other.tag != Constants.GROUND_TAG) return;
        isGroundTouch = true;
        if (body != null) body.isKinematic = true;
        if (groundBlood != null) GameObject.Instantiate(groundBlood, LandingPoint(other), Quaternion.Identity);
        gameObject.SetActive(false);
        GameObject.Destroy(gameObject, RemoveAfterLanding);
    }

    // a fast drop is reported a step into the ground: the stain goes on the surface, where it shows
    Vector3 LandingPoint(Collider2D ground)
    {
        var p = transform.position;
        float top = ground.bounds.max.Y;
        return p.Y < top && top - p.Y < MaxSink ? new Vector3(p.X, top, p.Z) : p;
    }
}
