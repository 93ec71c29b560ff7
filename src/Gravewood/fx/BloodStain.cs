namespace Gravewood;

/// <summary>A stain of blood: four fading tints 0.2 s apart from the moment it appears, then it goes.</summary>
public abstract class BloodStain : Behaviour
{
    public Color color75 = new(1f, 1f, 1f, 0.75f);
    public Color color50 = new(1f, 1f, 1f, 0.5f);
    public Color color25 = new(1f, 1f, 1f, 0.25f);
    public Color color00 = new(1f, 1f, 1f, 0f);
    [NotCopied] public SpriteRenderer? bloodSprite;
    public int colorCounter;

    // made with the object (and kept when a recycled copy starts again), not at each start in play
    [NotCopied] readonly Action step;

    protected BloodStain() => step = DecreaseColor;

    protected override void Start()
    {
        bloodSprite = GetComponent<SpriteRenderer>();
        DecreaseColor();
    }

    public void DecreaseColor()
    {
        if (!FourStepFade.Next(ref colorCounter))
        {
            GameObject.Destroy(gameObject);
            CancelInvoke();
            return; // gone at the end of this frame: nothing left to schedule
        }
        if (bloodSprite != null) bloodSprite.color = FourStepFade.Tint(colorCounter, color75, color50, color25, color00);
        Invoke(step, FourStepFade.StepSeconds);
    }
}
