namespace Gravewood;

// stand-in until the level manager lands
public class CameraFollowPlayer : Behaviour
{
    public Transform? follow;
    public GameObject? target;
}
