namespace Gravewood;

/// <summary>The jump hint's close button: back to play.</summary>
public class JumpPanelController : Behaviour
{
    public GameObject? gamePanel;
    public GameObject? jumpPanel;

    public void ClickOnCancel()
    {
        gamePanel?.SetActive(true);
        jumpPanel?.SetActive(false);
        Time.timeScale = 1f;
    }
}
