namespace Gravewood;

/// <summary>On the continue offer: holds its countdown dial.</summary>
public class SaveMeController : Behaviour
{
    public Image? watchImage;
}
