/*
 * Start lifts the light above the player, and Update waits until it has fallen past him, then
 * calls StopTheLight once. From there two repeating calls take over: MakeTransparentImage dims the
 * light and, partway through, starts MakePlayerVisible, which raises the player's alpha. The
 * player's fade ends last, so it is the one that returns the game to playing and destroys this
 * object. SceneManger.EnableRespawningLight creates the light after making the player transparent.
 */
using Gravewood.Engine.Animation;
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;

namespace Gravewood;

/// <summary>
/// After a continue a light falls onto the player, stops once it has passed him, and fades out while
/// he fades back in; when he is fully visible play resumes and the light is gone.
/// </summary>
public class RespawningLightController : Behaviour
{
    const float DropHeight = 10f;       // units above the spawn point the light starts
    const float PassMargin = 1f;        // units the light must fall below the player before it stops
    const float FadeStepTime = 0.18f;   // seconds
    const int PlayerFadeStartStep = 3;  // the light's 0.4 step starts the player's fade-in
    /// <summary>
    /// One entry per FadeStepTime, with a further call after the last to set alpha 0.
    /// </summary>
    static readonly float[] LightAlphas = { 0.75f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f };
    /// <summary>
    /// Begins at 0 because the player is already hidden when the light arrives; the call after the
    /// last entry sets full white.
    /// </summary>
    static readonly float[] PlayerAlphas = { 0f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.75f };

    public bool isTriggered;
    public Vector3 startPosition;
    [NotCopied] public TimeBody? timeBody;
    public Vector3 movingPosition;
    [NotCopied] public Rigidbody2D? body;
    public RigidbodyConstraints2D rigidbodyConstraints2 = RigidbodyConstraints2D.FreezeAll;
    [NotCopied] public GameObject? playerObject;
    /// <summary>
    /// While true, Update does not look for the stopping point.
    /// </summary>
    public bool canTrigger;
    public bool isStopped;
    [NotCopied] public SpriteRenderer? lightSprite;
    public int colorCounter, playerColorCounter;
    [NotCopied] public SkeletonAnimation? playerSkin;
    [NotCopied] public SceneManger? sceneManger;
    [NotCopied] public LevelSoundController? levelSoundController;

    /// <summary>
    /// Awake comes before Start, so with sound switched off the light's own audio is stopped before
    /// the fall is set up.
    /// </summary>
    protected override void Awake()
    {
        if (!Constants.CanPlaySound()) GetComponent<AudioSource>()?.Stop();
    }

    protected override void Start()
    {
        playerObject = GameObject.FindWithTag(Constants.PLAYER_TAG);
        timeBody = playerObject?.GetComponent<TimeBody>();
        // The skeleton may sit on the player object itself or on one of its children.
        playerSkin = playerObject?.GetComponent<SkeletonAnimation>() ?? playerObject?.GetComponentInChildren<SkeletonAnimation>();
        levelSoundController = GameObject.FindWithTag(Constants.LEVEL_SOUND_TAG)?.GetComponent<LevelSoundController>();
        sceneManger = GameObject.FindWithTag(Constants.SCENE_MANAGER_TAG)?.GetComponent<SceneManger>();
        body = GetComponent<Rigidbody2D>();
        if (transform.childCount > 0) lightSprite = transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>();
        var p = transform.position;
        float x = playerObject != null ? playerObject.transform.position.X : p.X;
        // Only x comes from the player; the height is the light's own spawn height plus 10, so a
        // light created at y 2 starts at y 12.
        startPosition = new Vector3(x, p.Y + DropHeight, p.Z);
        movingPosition = startPosition;
        transform.position = startPosition;
    }

    protected override void Update()
    {
        if (canTrigger || isStopped || playerObject == null) return;
        // With the player at y 2, the light stops once it is below y 1. Nothing here moves it, so
        // its rigidbody has to bring it down.
        if (playerObject.transform.position.Y > transform.position.Y + PassMargin)
        {
            isStopped = true;
            StopTheLight();
        }
    }

    /// <summary>
    /// Freezing the body holds the light in place while it fades. The music resumed here was paused
    /// by SceneManger.ClickOnSaveMeBtn.
    /// </summary>
    public void StopTheLight()
    {
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.constraints = rigidbodyConstraints2;
        }
        InvokeRepeating(MakeTransparentImage, 0f, FadeStepTime);
        GetComponent<AudioSource>()?.Stop();
        if (Constants.CanPlayMusic()) levelSoundController?.PlayPausedMusic();
    }

    public void MakeTransparentImage()
    {
        if (colorCounter < LightAlphas.Length)
        {
            // Reached on the fourth call, about 3 * 0.18 = 0.54 seconds after the stop. The light
            // is dark at about 1.26 seconds and the player complete at about 1.8, so destroying
            // the object there cuts off no light step.
            if (colorCounter == PlayerFadeStartStep) InvokeRepeating(MakePlayerVisible, 0f, FadeStepTime);
            SetLightAlpha(LightAlphas[colorCounter]);
            colorCounter++;
            return;
        }
        SetLightAlpha(0f);
        CancelInvoke(MakeTransparentImage);
    }

    public void MakePlayerVisible()
    {
        if (playerColorCounter < PlayerAlphas.Length)
        {
            SetPlayerColor(new Color(1f, 1f, 1f, PlayerAlphas[playerColorCounter]));
            playerColorCounter++;
            return;
        }
        SetPlayerColor(Color.white);
        CancelInvoke(MakePlayerVisible);
        var manager = sceneManger ?? SceneManger.sceneMangerSingleTone;
        // a second death while the light fell has its own offer or game over: play does not come back
        if (manager == null || manager.gameState == SceneManger.GameStates.saving)
        {
            Constants.isGameOver = false;
            if (manager != null) manager.gameState = SceneManger.GameStates.playing;
            manager?.EnableGamePanel();
        }
        GameObject.Destroy(gameObject);
    }

    void SetLightAlpha(float a)
    {
        if (lightSprite != null) lightSprite.color = new Color(1f, 1f, 1f, a);
    }

    void SetPlayerColor(Color c)
    {
        // A skeleton that is not valid is left uncoloured, but the step counter still advances, so
        // play resumes either way.
        if (playerSkin != null && playerSkin.valid) playerSkin.skeleton.color = c;
    }
}
