using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>The game-over panel: shows the character in his chosen skin and offers restart or home.</summary>
public class GameOverController : Behaviour
{
    const float SkinDelay = 0.01f; // seconds, so the panel's skeleton exists before its skin is set

    public GameObject? allItems;
    public Vector3 gameOverPosition;
    public SkeletonAnimation? player;
    public SceneManger? sceneManger;
    public Text? causeText;

    /// <summary>The panel's line for what killed the player.</summary>
    public static string Saying(DeathCause cause) => cause switch
    {
        DeathCause.Boss => "The boss got you this time.",
        DeathCause.Spikes => "The spikes got you this time.",
        DeathCause.Lava => "The lava got you this time.",
        DeathCause.Acid => "The acid got you this time.",
        DeathCause.Saw => "A saw got you this time.",
        DeathCause.Mace => "A mace got you this time.",
        DeathCause.Fall => "You fell into the pit.",
        _ => "A zombie got you this time.",
    };

    protected override void OnEnable()
    {
        var manager = SceneManger.sceneMangerSingleTone;
        if (causeText != null && manager != null) causeText.text = Saying(manager.killedBy);
        Invoke(ChangeSkin, SkinDelay);
        if (allItems == null) return;
        // the content sits in the view it belongs to, so its place is taken in its parent's space
        var p = allItems.transform.localPosition;
        allItems.transform.localPosition = new Vector3(gameOverPosition.X, gameOverPosition.Y, p.Z);
        allItems.SetActive(true);
    }

    protected override void OnDisable() => allItems?.SetActive(false);

    public void ChangeSkin()
    {
        if (player == null || !player.valid) return;
        string skin = Constants.GetSelectedSkin();
        if (player.skeleton.data.FindSkin(skin) != null) player.skeleton.SetSkin(skin);
    }

    public void OnClickRestartBtn()
    {
        Constants.isGameOver = false;
        sceneManger = SceneManger.sceneMangerSingleTone;
        sceneManger?.RestartGame();
    }

    public void OnClickHomeBtn()
    {
        Constants.isGameOver = false;
        Constants.savingNumber = 0;
        SceneLoader.LoadScene(Constants.MENU_SCENE);
    }
}
