using Gravewood.Engine.Animation;
using Gravewood.Engine.UI;

namespace Gravewood;

/// <summary>The level intro's digits: they come in large and settle, side by side for a two-digit number.</summary>
public class LevelNumberPop : Behaviour
{
    const float StartScale = 1.8f;
    const float Settle = 8f;        // share of the way per second
    const float DigitGap = 64f;     // reference pixels from the centre to a digit of a pair

    public Animator? animator;
    public RectTransform? first, second;

    float scale = 1f;

    protected override void OnEnable() => scale = 1f;

    protected override void Update()
    {
        if (animator == null) return;
        bool two = animator.GetBool(LevelShowController.CAN_SHOW_TWO_NUMBERS);
        if (first != null) first.anchoredPosition = new Vector2(two ? -DigitGap : 0f, first.anchoredPosition.Y);
        if (!animator.GetBool(LevelShowController.CAN_SHOW_NUMBER_ANIM)) { scale = StartScale; Apply(); return; }
        scale += (1f - scale) * Mathf.Clamp01(Settle * Time.deltaTime);
        Apply();
    }

    void Apply()
    {
        var s = new Vector3(scale, scale, 1f);
        if (first != null) first.transform.localScale = s;
        if (second != null) second.transform.localScale = s;
    }
}
