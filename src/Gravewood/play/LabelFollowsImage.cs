namespace Gravewood;

/// <summary>A text that shows exactly while the image it belongs to does (a button label made of a picture and a word).</summary>
public class LabelFollowsImage : Behaviour
{
    public Image? image;
    [NotCopied] Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (text != null && image != null) text.enabled = image.enabled;
    }
}
