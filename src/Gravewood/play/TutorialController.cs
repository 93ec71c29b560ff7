namespace Gravewood;

// stand-in until the level manager lands
public class TutorialController : Behaviour
{
    public void ChangeToJump() { }
    public void ChangeToShoot() { }
    public void ShowReadyMessage() { }
}
