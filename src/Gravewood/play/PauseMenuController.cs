namespace Gravewood;

/// <summary>The pause menu's buttons; every way out of the pause puts the clock back to 1 first.</summary>
public class PauseMenuController : Behaviour
{
    public GameObject? gamePanel;
    public GameObject? pausePanel;
    public GameObject? settingPanel;
    public SceneManger? sceneManager;

    protected override void Start() => sceneManager = SceneManger.sceneMangerSingleTone;

    public void ClickOnResumeBtn()
    {
        gamePanel?.SetActive(true);
        pausePanel?.SetActive(false);
        Time.timeScale = 1f;
        // the back key may press resume in the very frame the menu opens, before Start has run
        if ((sceneManager ?? SceneManger.sceneMangerSingleTone) is { } m) m.gameState = SceneManger.GameStates.playing;
    }

    public void ClickOnRestartBtn()
    {
        Time.timeScale = 1f;
        (sceneManager ?? SceneManger.sceneMangerSingleTone)?.RestartGame();
    }

    public void ClickOnExitBtn()
    {
        Time.timeScale = 1f;
        Constants.savingNumber = 0;
        SceneLoader.LoadScene(Constants.MENU_SCENE);
    }

    public void ClickOnSettingBtn(GameObject? pausePanel)
    {
        settingPanel?.SetActive(true);
        pausePanel?.SetActive(false);
    }
}
