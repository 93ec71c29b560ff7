namespace Gravewood;

/// <summary>Holds the player for a wall-climb spot of a level; wall slides themselves come from the player's wall probe.</summary>
// no scene places it yet: no map has a wall-climb spot, and wall jumps need none

public class WallClimbPositionController : Behaviour
{
    [NotCopied] public GameObject? player;
    public bool isPlayerTriggered;

    protected override void Start()
    {
        if (!Constants.isGameOver) player = GameObject.FindGameObjectWithTag(Constants.PLAYER_TAG);
    }
}
