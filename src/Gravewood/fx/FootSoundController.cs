using Gravewood.Engine.Audio;

namespace Gravewood;

/// <summary>
/// A footstep on each foot strike while the player runs. The foot zones stand still in the stance (they
/// do not follow the bones), so the strike is the run animation's "footstep" event naming this foot
/// ("left" or "right"), not a collision of the zone with the ground.
/// </summary>
public class FootSoundController : Behaviour
{
    public AudioSource? lFootAS, rFootAS;
    public AudioClip? lFootAC, rFootAC;
    [NotCopied] public Player? playerS;

    const string StepEvent = "footstep";

    [NotCopied] AnimationState? listenedTo;
    [NotCopied] Action<TrackEntry, AnimationEvent>? onEvent;

    protected override void Start()
    {
        playerS = GameObject.FindWithTag(Constants.PLAYER_TAG)?.GetComponent<Player>() ?? GetComponentInParent<Player>();
        var skeleton = playerS?.GetComponentInChildren<SkeletonAnimation>(true);
        listenedTo = skeleton?.AnimationState;
        if (listenedTo == null) return;
        onEvent = OnAnimationEvent;
        listenedTo.Event += onEvent;
    }

    protected override void OnDestroy()
    {
        if (listenedTo != null && onEvent != null) listenedTo.Event -= onEvent;
    }

    void OnAnimationEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e.data.name != StepEvent) return;
        bool left = CompareTag(Constants.PLAYER_L_F_TAG);
        if (e.String != (left ? "left" : "right")) return;
        Step(left);
    }

    /// <summary>One foot strike: the foot's clip at the sound volume, only while running and sound is on.</summary>
    public void Step(bool leftFoot)
    {
        if (!isActiveAndEnabled || !Constants.CanPlaySound() || playerS == null) return;
        if (playerS.currentState != Player.PlayerStates.running) return;
        var source = leftFoot ? lFootAS : rFootAS;
        var clip = leftFoot ? lFootAC : rFootAC;
        if (source == null || clip == null) return;
        source.clip = clip;
        source.Play();
        source.volume = Constants.GetSoundFxVolume();
        source.loop = false;
    }
}
