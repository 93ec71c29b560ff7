/*
 * Turns currentState into a clip on the body track, and lets blows, death and victory change that
 * state. Those entry points write the state and the body's velocity or constraints but start no
 * clip; SetAnimation has to run afterwards for the change to be seen. Some one-shot clips hand
 * control on through Complete handlers such as toIdle and afterHurt. OnBigHitComplete is the
 * exception that sets both a state and its clip.
 */
using Gravewood.Engine.Audio;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood;

// The fighter's body animation: the clip of each state, and the hits, deaths and cheer that start one.
public partial class Player
{
    /// <summary>
    /// Sets the clip anew on each call without comparing it to the one playing, so the caller must
    /// decide when the state has changed.
    /// </summary>
    public void SetAnimation()
    {
        var state = animation.AnimationState;
        switch (currentState)
        {
            case PlayerStates.idle: state.SetAnimation(BodyTrack, "idle", true); break;
            case PlayerStates.running: state.SetAnimation(BodyTrack, "run", true); break;
            case PlayerStates.sprinting: state.SetAnimation(BodyTrack, "run2", true); break;
            case PlayerStates.walking: state.SetAnimation(BodyTrack, "walk", true); break;
            case PlayerStates.crouchIdle: state.SetAnimation(BodyTrack, "crouchIdle", true); break;
            case PlayerStates.crouchWalk: state.SetAnimation(BodyTrack, "crouchWalk", true); break;
            case PlayerStates.jumping: state.SetAnimation(BodyTrack, "jump", false).Complete += toFalling; break;
            case PlayerStates.doubleJump: state.SetAnimation(BodyTrack, "jump3", false); break;
            case PlayerStates.falling: state.SetAnimation(BodyTrack, "falling", true); break;
            case PlayerStates.rolling: state.SetAnimation(BodyTrack, "roll", true).Complete += toIdle; break;
            case PlayerStates.landing: state.SetAnimation(BodyTrack, "land", false).Complete += toIdle; break;
            case PlayerStates.wallIdle: state.SetAnimation(BodyTrack, "wallIdle", true); break;
            case PlayerStates.wallJump: state.SetAnimation(BodyTrack, "wallJump", false).Complete += toFalling; break;
            case PlayerStates.ladderIdle: state.SetAnimation(BodyTrack, "climbIdle", true); break;
            case PlayerStates.ladderClimbUp: state.SetAnimation(BodyTrack, "climbUp", true); break;
            case PlayerStates.ladderClimbDown: state.SetAnimation(BodyTrack, "climbDown", true); break;
            case PlayerStates.pushIdle: state.SetAnimation(BodyTrack, "pushIdle", true); break;
            case PlayerStates.push: state.SetAnimation(BodyTrack, "push", true); break;
            case PlayerStates.pullIdle: state.SetAnimation(BodyTrack, "pullIdle", true); break;
            case PlayerStates.pull: state.SetAnimation(BodyTrack, "pull", true); break;
            case PlayerStates.swim: state.SetAnimation(BodyTrack, "swim", true); break;
            case PlayerStates.swimIdle: state.SetAnimation(BodyTrack, "swimIdle", true); break;
            case PlayerStates.edgeClimb: state.SetAnimation(BodyTrack, "edgeClimb", false).Complete += toIdle; break;
            case PlayerStates.skid: state.SetAnimation(BodyTrack, "skid", false).Complete += toIdle; break;
            case PlayerStates.celebration: state.SetAnimation(BodyTrack, "celebration", false).Complete += afterCelebration; break;
            case PlayerStates.hit: state.SetAnimation(BodyTrack, "hit1", false).Complete += afterHurt; break;
            // Shares the big hit's clip but has no Complete handler, so a dead body is not sent on
            // to the get-up.
            case PlayerStates.dead: state.SetAnimation(BodyTrack, "hitBig", false); break;
            case PlayerStates.bigHit: state.SetAnimation(BodyTrack, "hitBig", false).Complete += afterBigHit; break;
                // edgeIdle is started by the ledge, getUp by the end of the big hit
        }
    }

    /// <summary>
    /// On the ground this starts the get-up clip itself, because SetAnimation has no case for
    /// getUp. In the air it changes the state alone and leaves the falling clip to SetAnimation.
    /// </summary>
    void OnBigHitComplete(TrackEntry _)
    {
        if (isGrounded)
        {
            currentState = PlayerStates.getUp;
            animation.AnimationState.SetAnimation(BodyTrack, "floorGetUp", false).Complete += afterHurt;
        }
        else currentState = PlayerStates.falling;
    }

    /// <summary>
    /// True pushes towards +x here, while in PlayBigHitAnimtion and ChainAndSawHit true pushes
    /// towards -x.
    /// </summary>
    public void PlayHurtAnimation(bool isleft)
    {
        currentState = PlayerStates.hit;
        body.velocity = new Vector2(isleft ? hurtPower : -hurtPower, 0f);
    }

    /// <summary>
    /// In the air the blow becomes a plain hit, which ends through afterHurt and skips the floor
    /// get-up.
    /// </summary>
    public void PlayBigHitAnimtion(bool isLeft)
    {
        currentState = isGrounded ? PlayerStates.bigHit : PlayerStates.hit;
        body.velocity = new Vector2(isLeft ? -BigHitPush : BigHitPush, 0f);
    }

    /// <summary>
    /// Takes the big hit even in the air, where OnBigHitComplete then leads to falling.
    /// </summary>
    public void ChainAndSawHit(bool isLeft)
    {
        currentState = PlayerStates.bigHit;
        body.velocity = new Vector2(isLeft ? -ChainAndSawPush : ChainAndSawPush, 0f);
    }

    /// <summary>True from his death until a continue brings him back.</summary>
    public bool IsDead => currentState == PlayerStates.dead;

    public void PlayDeadAnimation(DeathCause cause = DeathCause.Zombie)
    {
        // a body already dead does not die again: one death, one continue offer
        if (IsDead) return;
        // With the state set first, any further call returns at the guard. The cause is stored
        // before SaveMe runs. Without a scene manager he still dies, but no offer is made.
        currentState = PlayerStates.dead;
        if (sceneManager != null) sceneManager.killedBy = cause;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
        sceneManager?.SaveMe();
    }

    public void PlayDeadAnimationWithLava()
    {
        // the dead body, carried back into the lava, would ask for the offer again and refill its dial
        if (IsDead) return;
        currentState = PlayerStates.dead;
        if (sceneManager != null) sceneManager.killedBy = DeathCause.Lava;
        // Lava also raises the global game-over flag, one of the conditions that stop Combat;
        // PlayDeadAnimation leaves it alone.
        Constants.isGameOver = true;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
        sceneManager?.SaveMe();
    }

    public void PlayCelebretionAnim()
    {
        // Replaces the whole velocity, so a run stops and he hops straight up.
        body.velocity = new Vector2(0f, CelebrationHop);
        currentState = PlayerStates.celebration;
    }
}
