namespace Gravewood;

/// <summary>
/// Keeps a coin icon and the number beside it centred as one row on <see cref="centreX"/>, however many
/// digits the number has (the number is left-aligned against the icon). Measured again when the text changes.
/// </summary>
public class IconBesideNumber : Behaviour
{
    const float Gap = 10f; // reference pixels between the icon and the number

    public RectTransform? icon;
    public float centreX;
    [NotCopied] Text? number;
    [NotCopied] string? laidOut;

    protected override void Awake() => number = GetComponent<Text>();

    protected override void LateUpdate()
    {
        // texts are set anew when they change, so a reference check costs nothing per frame
        if (number == null || icon == null || ReferenceEquals(number.text, laidOut)) return;
        laidOut = number.text;
        var box = number.rectTransform;
        float width = Fonts.measurer.MeasureWidth(laidOut, 0, laidOut.Length, number.fontSize);
        float iconWidth = icon.sizeDelta.X;
        float left = centreX - (iconWidth + Gap + width) * 0.5f;
        icon.anchoredPosition = new Vector2(left + iconWidth * 0.5f, icon.anchoredPosition.Y);
        box.anchoredPosition = new Vector2(left + iconWidth + Gap + box.sizeDelta.X * box.pivot.X, box.anchoredPosition.Y);
    }
}
