namespace Gravewood;

/// <summary>A text that shows exactly while the image it belongs to does (a button label made of a picture and a word).</summary>
public class LabelFollowsImage : Behaviour
{
    public Image? image;

    protected override void LateUpdate()
    {
        var text = GetComponent<Text>();
        if (text != null && image != null) text.enabled = image.enabled;
    }
}
