namespace Gravewood;

/// <summary>The fade blood stains and dead enemies share: four tints 0.2 s apart, then the object goes.</summary>
static class FourStepFade
{
    public const float StepSeconds = 0.2f;
    public const int Steps = 4;

    /// <summary>Counts one step; false once the four are done, when the caller removes its object.</summary>
    public static bool Next(ref int counter) => ++counter <= Steps;

    public static Color Tint(int step, Color c75, Color c50, Color c25, Color c00)
        => step switch { 1 => c75, 2 => c50, 3 => c25, _ => c00 };
}
