namespace Gravewood;

/// <summary>
/// Turns a coin through its spin pictures while it is drawn. The frame follows the clock and the coin's
/// x, so a row of coins ripples instead of flipping in lockstep, and a coin keeps no timer of its own.
/// </summary>
public class CoinSpin : Behaviour
{
    const float FramesPerSecond = 10f;
    const float RipplePerUnit = 0.6f; // frames of lag per world unit along x

    public Sprite?[] frames = Array.Empty<Sprite?>();
    [NotCopied] SpriteRenderer? spriteRenderer;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (spriteRenderer == null || !spriteRenderer.enabled || frames.Length == 0) return;
        int f = (int)MathF.Floor(Time.time * FramesPerSecond - transform.position.X * RipplePerUnit) % frames.Length;
        if (f < 0) f += frames.Length;
        var next = frames[f];
        if (next != null && spriteRenderer.sprite != next) spriteRenderer.sprite = next;
    }
}
