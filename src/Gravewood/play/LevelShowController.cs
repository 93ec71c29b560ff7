/*
 * Every enable runs the intro from StartProcess, which takes the level from SceneManger, puts its
 * digits into the images and schedules ShowNumberAnim. That sets the animator flag and starts
 * MakeTransparentImage as a repeating call, which lowers the shared alpha one step at a time and
 * then hands over to the game panel. Disabling cancels the pending calls and resets the counter
 * and flags, so the same object can play the intro again.
 */
using System.Globalization;
using Gravewood.Engine.Animation;

namespace Gravewood;

/// <summary>
/// The level intro: the level's number in big digits, animated, then faded out step by step, after
/// which play begins.
/// </summary>
public class LevelShowController : Behaviour
{
    /// <summary>
    /// LevelNumberPop reads both flags too: this one moves the first digit left of the centre to
    /// make room for a second, and the other, while false, holds the digits at their large starting
    /// scale.
    /// </summary>
    public const string CAN_SHOW_TWO_NUMBERS = "canShowTwoNumbers";
    public const string CAN_SHOW_NUMBER_ANIM = "canShowNumberAnim";
    const float AnimDelay = 0.4f;   // seconds before the number animates
    const float FadeDelay = 1f;     // seconds of animation before the fade
    const float FadeStepTime = 0.18f;
    static readonly float[] FadeAlphas = { 0.75f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f };

    public List<Sprite> numberSpriteList = new();
    public Image? levelImage;
    public GameObject? firstNumberImage, secondNumberImage;
    public SceneManger? sceneManger;
    public Animator? levelShowAnimator;
    public int firstNumber, secondNumber;
    public int counter;
    /// <summary>
    /// Index of the next entry in FadeAlphas; once it equals the array's length, the next call ends
    /// the fade.
    /// </summary>
    public int colorCounter;
    public bool canShowSecondImage;
    public Image? firstImage, secondImage;
    public int level;
    [NotCopied] Action? fadeStep;

    protected override void OnEnable() => StartProcess();

    public void StartProcess()
    {
        sceneManger ??= SceneManger.sceneMangerSingleTone;
        // The manager counts levels from 0 and the player sees them from 1, so a stored 11 shows
        // as 12; without a manager it shows 1.
        level = (sceneManger?.level ?? 0) + 1;
        firstImage ??= firstNumberImage?.GetComponent<Image>();
        secondImage ??= secondNumberImage?.GetComponent<Image>();
        // The second image is included because canShowSecondImage is not decided yet and an
        // earlier fade may have left it transparent.
        SetAlpha(1f, includeSecond: true);

        string digits = level.ToString(CultureInfo.InvariantCulture);
        if (digits.Length == 1)
        {
            levelShowAnimator?.SetBool(CAN_SHOW_TWO_NUMBERS, false);
            if (firstImage != null) SetNumbmerSprite(firstImage, level);
            canShowSecondImage = false;
        }
        else
        {
            levelShowAnimator?.SetBool(CAN_SHOW_TWO_NUMBERS, true);
            firstNumber = digits[0] - '0';
            secondNumber = digits[1] - '0';
            if (firstImage != null) SetNumbmerSprite(firstImage, firstNumber);
            if (secondImage != null) SetNumbmerSprite(secondImage, secondNumber);
            canShowSecondImage = true;
        }
        secondNumberImage?.SetActive(canShowSecondImage);
        Invoke(ShowNumberAnim, AnimDelay);
    }

    public void ShowNumberAnim()
    {
        levelShowAnimator?.SetBool(CAN_SHOW_NUMBER_ANIM, true);
        fadeStep ??= MakeTransparentImage;
        InvokeRepeating(fadeStep, FadeDelay, FadeStepTime);
    }

    /// <summary>
    /// Seven calls walk through FadeAlphas and the eighth finishes, so the hand-over comes about
    /// 0.4 + 1 + 7 * 0.18 = 2.66 seconds after StartProcess.
    /// </summary>
    public void MakeTransparentImage()
    {
        if (colorCounter < FadeAlphas.Length)
        {
            SetAlpha(FadeAlphas[colorCounter], canShowSecondImage);
            colorCounter++;
            return;
        }
        CancelInvoke(fadeStep ??= MakeTransparentImage);
        SetAlpha(0f, canShowSecondImage);
        var manager = sceneManger ?? SceneManger.sceneMangerSingleTone;
        if (manager == null) return;
        // a death during the intro keeps its offer or game over on screen; the intro only steps aside
        if (manager.gameState is SceneManger.GameStates.trySaving or SceneManger.GameStates.saving or SceneManger.GameStates.gameOver or SceneManger.GameStates.gameWin)
            gameObject.SetActive(false);
        else manager.EnableGamePanel();
    }

    /// <summary>
    /// The list must hold the digit pictures in order from 0; a number outside 0 to 9 or past the
    /// list's end leaves the old picture.
    /// </summary>
    public void SetNumbmerSprite(Image numberImage, int number)
    {
        if (number < 0 || number > 9 || number >= numberSpriteList.Count) return;
        numberImage.sprite = numberSpriteList[number];
    }

    void SetAlpha(float a, bool includeSecond)
    {
        var c = new Color(1f, 1f, 1f, a);
        if (levelImage != null) levelImage.color = c;
        if (firstImage != null) firstImage.color = c;
        if (includeSecond && secondImage != null) secondImage.color = c;
    }

    /// <summary>
    /// Cancelling matters because a leftover fade step could otherwise call EnableGamePanel after
    /// the intro has gone.
    /// </summary>
    protected override void OnDisable()
    {
        levelShowAnimator?.SetBool(CAN_SHOW_TWO_NUMBERS, false);
        levelShowAnimator?.SetBool(CAN_SHOW_NUMBER_ANIM, false);
        canShowSecondImage = false;
        CancelInvoke(ShowNumberAnim);
        CancelInvoke(MakeTransparentImage);
        CancelInvoke(StartProcess);
        colorCounter = 0;
    }
}
