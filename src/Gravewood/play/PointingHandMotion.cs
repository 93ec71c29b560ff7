using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>The tutorial's pointing hand: glides to the control the current step teaches and bobs there.</summary>
public class PointingHandMotion : Behaviour
{
    const float Glide = 6f;         // share of the way per second
    const float BobHeight = 14f;    // reference pixels
    const float BobSpeed = 5f;      // radians per second

    public Animator? animator;
    public Vector2 stick, jump, fire; // canvas points, from the lower left
    [NotCopied] RectTransform? rt;

    protected override void Awake() => rt = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (rt == null) return;
        var goal = stick;
        if (animator != null)
        {
            if (animator.GetBool(TutorialController.ANIM_SHOOT_BOOL)) goal = fire;
            else if (animator.GetBool(TutorialController.ANIM_JUMP_BOOL)) goal = jump;
        }
        goal.Y += BobHeight * MathF.Sin(Time.unscaledTime * BobSpeed) - 90f;
        float t = Mathf.Clamp01(Glide * Time.unscaledDeltaTime);
        rt.anchoredPosition = Vector2.Lerp(rt.anchoredPosition, goal, t);
    }
}
