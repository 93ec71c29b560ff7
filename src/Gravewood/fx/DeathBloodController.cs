namespace Gravewood;

/// <summary>The blood of a death: four fading tints 0.2 s apart from the moment it appears, then it goes.</summary>
public class DeathBloodController : Behaviour
{
    public Color color75 = new(1f, 1f, 1f, 0.75f);
    public Color color50 = new(1f, 1f, 1f, 0.5f);
    public Color color25 = new(1f, 1f, 1f, 0.25f);
    public Color color00 = new(1f, 1f, 1f, 0f);
    [NotCopied] public SpriteRenderer? bloodSprite;
    public int colorCounter;

    [NotCopied] Action? step;

    protected override void Start()
    {
        bloodSprite = GetComponent<SpriteRenderer>();
        step = DecreaseColor;
        DecreaseColor();
    }

    public void DecreaseColor() => BloodFade.Step(this, ref colorCounter, bloodSprite, color75, color50, color25, color00, step ??= DecreaseColor);
}
