namespace Gravewood;

/// <summary>A wall that swallows the player's bullets (deactivated, they go back to the pool); enemy bullets pass.</summary>
public class Destroyer : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.tag == Constants.PLAYER_BULLET_TAG || other.tag == Constants.CENTER_BULLET_TAG) other.gameObject.SetActive(false);
    }
}
