using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>
/// The stars that burst over the screen when the gift is doubled: pictures on their own top canvas
/// that fly out from the middle, fall, spin and fade. The copy is removed by the gift panel when it closes.
/// </summary>
public class GiftStarsController : Behaviour
{
    const float Gravity = 900f;      // reference pixels per second squared
    const float MinSpeed = 350f, MaxSpeed = 800f;   // reference pixels per second
    const float MaxSpin = 240f;      // degrees per second
    const float Life = 1.8f;         // seconds

    public List<Image> stars = new();

    [NotCopied] Vector2[] velocity = Array.Empty<Vector2>();
    [NotCopied] float[] spin = Array.Empty<float>();
    [NotCopied] float age;

    protected override void Start()
    {
        velocity = new Vector2[stars.Count];
        spin = new float[stars.Count];
        for (int i = 0; i < stars.Count; i++)
        {
            float angle = Random.Range(0f, MathF.PI * 2f);
            float speed = Random.Range(MinSpeed, MaxSpeed);
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.6f) * speed;
            spin[i] = Random.Range(-MaxSpin, MaxSpin);
            stars[i].rectTransform.anchoredPosition = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        float alpha = Mathf.Clamp01(1f - age / Life);
        for (int i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            velocity[i].Y -= Gravity * dt;
            star.rectTransform.anchoredPosition += velocity[i] * dt;
            star.transform.localEulerAngles += new Vector3(0f, 0f, spin[i] * dt);
            var c = star.color;
            c.a = alpha;
            star.color = c;
        }
    }
}
