using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>A level's end marker: the player reaching it starts his celebration, and the marker lights up.</summary>
public class Goal : Behaviour
{
    [NotCopied] public Player? player;
    public bool hit;
    public Color color = Color.white;

    protected override void Start() => player = GameObject.FindObjectOfType<Player>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (hit || other.gameObject.tag != Constants.PLAYER_TAG) return;
        if (player != null) player.currentState = Player.PlayerStates.celebration;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.color = color;
        hit = true;
    }
}
