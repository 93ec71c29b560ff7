namespace Gravewood;

/// <summary>The four-tint fade the blood stains share: one tint a step, removal after the fourth.</summary>
static class BloodFade
{
    const float StepSeconds = 0.2f;
    const int Steps = 4;

    public static void Step(Behaviour owner, ref int counter, SpriteRenderer? sprite, Color c75, Color c50, Color c25, Color c00, Action next)
    {
        counter++;
        if (counter > Steps)
        {
            GameObject.Destroy(owner.gameObject);
            owner.CancelInvoke();
            return; // gone at the end of this frame: nothing left to schedule
        }
        if (sprite != null) sprite.color = counter switch { 1 => c75, 2 => c50, 3 => c25, _ => c00 };
        owner.Invoke(next, StepSeconds);
    }
}
