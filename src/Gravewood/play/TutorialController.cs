using Gravewood.Engine.Animation;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The first play: leads the player through moving, jumping and shooting, one hint at a time, then
/// hands over to the chosen level.
/// </summary>
public class TutorialController : Behaviour
{
    public const string ANIM_SHOOT_BOOL = "canGoToShoot";
    public const string ANIM_JUMP_BOOL = "canGoToJump";

    public enum TutorialSteps { move, jump, shoot, ready }
    const float ReadyFadeDelay = 0.5f;   // seconds the ready message stands before it fades
    const float ReadyFadeStepTime = 0.2f;
    const float ReadyFadeStep = 0.07f;   // alpha per step

    public Animator? tutorialAnimator;
    public GameObject? handObject, healthSlider, coinsObject, pauseObject, weaponChangeObject;
    public GameObject? moveLeftRightObejct, shootObject, jumpObject, readyObject, jumpButton, fireButton;
    public SceneManger? sceneManger;
    public float opacity = 1f;
    public Image? readyImage, prepareImage;
    public Text? prepareText; // the banner's words fade with it
    /// <summary>The step the hints show. The keyboard reaches buttons not shown yet, so an action counts only at its step.</summary>
    public TutorialSteps step = TutorialSteps.move;

    protected override void Start()
    {
        sceneManger ??= SceneManger.sceneMangerSingleTone;
        var song = GetComponent<AudioSource>();
        if (!Constants.CanPlayMusic()) song?.Stop();
        else if (song != null) song.volume = Constants.GetMusicVolume();
        healthSlider?.SetActive(false);
        coinsObject?.SetActive(false);
        pauseObject?.SetActive(false);
        jumpButton?.SetActive(false);
        fireButton?.SetActive(false);
        weaponChangeObject?.SetActive(false);
        shootObject?.SetActive(false);
        jumpObject?.SetActive(false);
        moveLeftRightObejct?.SetActive(true);
        readyImage = readyObject?.GetComponent<Image>();
        if (readyObject != null && readyObject.transform.childCount > 0)
        {
            prepareImage = readyObject.transform.GetChild(0).gameObject.GetComponent<Image>();
            prepareText = readyObject.transform.GetChild(0).gameObject.GetComponent<Text>();
        }
    }

    protected override void Update()
    {
        // keys and pads skip with Enter or the pad's Back: Space and A are the jump being taught
        if (Constants.CheckTutorialPref(Constants.TUTORIAL_COMPLETE_PREF)) return;
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetPadButtonDown(PadButton.Back)) ClickOnSkipBtn();
    }

    public void ChangeToJump()
    {
        step = TutorialSteps.jump;
        jumpButton?.SetActive(true);
        jumpObject?.SetActive(true);
        shootObject?.SetActive(false);
        moveLeftRightObejct?.SetActive(false);
        tutorialAnimator?.SetBool(ANIM_JUMP_BOOL, true);
        tutorialAnimator?.SetBool(ANIM_SHOOT_BOOL, false);
    }

    public void ChangeToShoot()
    {
        step = TutorialSteps.shoot;
        shootObject?.SetActive(true);
        moveLeftRightObejct?.SetActive(false);
        jumpObject?.SetActive(false);
        fireButton?.SetActive(true);
        tutorialAnimator?.SetBool(ANIM_SHOOT_BOOL, true);
        tutorialAnimator?.SetBool(ANIM_JUMP_BOOL, false);
    }

    public void ShowReadyMessage()
    {
        step = TutorialSteps.ready;
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        shootObject?.SetActive(false);
        jumpObject?.SetActive(false);
        moveLeftRightObejct?.SetActive(false);
        readyObject?.SetActive(true);
        InvokeRepeating(RemoveColor, ReadyFadeDelay, ReadyFadeStepTime);
    }

    public void RemoveColor()
    {
        if (readyImage != null && readyImage.color.a > 0f)
        {
            opacity -= ReadyFadeStep;
            var c = new Color(1f, 1f, 1f, opacity);
            readyImage.color = c;
            if (prepareImage != null) prepareImage.color = c;
            if (prepareText != null) prepareText.color = new Color(prepareText.color.r, prepareText.color.g, prepareText.color.b, opacity);
            return;
        }
        StartBattle();
        CancelInvoke(RemoveColor);
    }

    public void StartBattle()
    {
        (sceneManger ?? SceneManger.sceneMangerSingleTone)?.StartGameAfterTutorial();
        healthSlider?.SetActive(true);
        coinsObject?.SetActive(true);
        // the level needs both buttons, however the steps before were done
        jumpButton?.SetActive(true);
        fireButton?.SetActive(true);
        pauseObject?.SetActive(true);
        weaponChangeObject?.SetActive(Constants.GetWeaponNumber() > 0);
        jumpObject?.SetActive(false);
        shootObject?.SetActive(false);
        readyObject?.SetActive(false);
        handObject?.SetActive(false);
        HideTutorial();
    }

    public void ClickOnSkipBtn()
    {
        Preferences.SetString(Constants.TUTORIAL_COMPLETE_PREF, Constants.OK);
        (sceneManger ?? SceneManger.sceneMangerSingleTone)?.StartGameAfterTutorial();
        healthSlider?.SetActive(true);
        coinsObject?.SetActive(true);
        jumpButton?.SetActive(true);
        fireButton?.SetActive(true);
        pauseObject?.SetActive(true);
        weaponChangeObject?.SetActive(Constants.GetWeaponNumber() > 0);
        jumpObject?.SetActive(false);
        // a skipped tutorial leaves no hint behind, as a finished one does
        shootObject?.SetActive(false);
        readyObject?.SetActive(false);
        handObject?.SetActive(false);
        CancelInvoke(RemoveColor);
        HideTutorial();
    }

    // the tutorial is its level as well as this panel: both go once the chosen level takes over
    void HideTutorial()
    {
        (sceneManger ?? SceneManger.sceneMangerSingleTone)?.tutorialObject?.SetActive(false);
        gameObject.SetActive(false);
    }
}
