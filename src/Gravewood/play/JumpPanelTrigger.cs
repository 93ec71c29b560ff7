namespace Gravewood;

/// <summary>A spot in a level that freezes the game once to show the jump hint.</summary>
public class JumpPanelTrigger : Behaviour
{
    public GameObject? gamePanel;
    public GameObject? jumpPanel;
    public bool isTrigger;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTrigger || other.gameObject.tag != Constants.PLAYER_BIG_BOSS_ATTACK_COLLIDER) return;
        isTrigger = true;
        gamePanel?.SetActive(false);
        jumpPanel?.SetActive(true);
        Time.timeScale = 0f;
    }
}
