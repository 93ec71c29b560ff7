/*
 * Turns each frame's stick and button input into the fighter's state, horizontal speed, facing and
 * jump forces. Update runs CheckSwim and CheckWallTouch first, then Movement, then Flip, and
 * CheckIsGrounded only near its end, so Movement decides on the ground contact found in the
 * previous frame. Movement works on local copies of the state and speed, hands them by reference
 * to AirRules, lets JumpButton change the state, and stores both once at the end. Jumps shut the
 * ground or wall probe for a moment, and LateUpdate reopens them through TickProbe. jumpSpeed and
 * originJumpSpeed carry the horizontal speed of a jump from one frame to the next.
 */
using Gravewood.Engine.Audio;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood;

// The fighter's movement: the ground, wall and water probes, the state machine of his moves, jumps and facing.
public partial class Player
{
    public void CheckIsGrounded()
    {
        // While the gate is shut, isGrounded keeps the false that the jump wrote; the probe circle
        // still overlaps the floor just after take-off and would land him at once.
        if (!jumpFrames || GroundCheck == null) return;
        isGrounded = Physics2D.OverlapCircle(Flat(GroundCheck.position), GroundProbeRadius, groundLayer) != null;
    }

    public void CheckWallTouch()
    {
        // A shut gate keeps the false written by a wall jump until he has had time to leave the
        // wall.
        if (!wallFrames || WallCheck == null) return;
        wallTouch = Physics2D.OverlapCircle(Flat(WallCheck.position), WallProbeRadius, wallLayer) != null;
    }

    public void CheckSwim()
    {
        bool inWater = GroundCheck != null && Physics2D.OverlapCircle(Flat(GroundCheck.position), SwimProbeRadius, swimLayer) != null;
        // a swim jump rises on its push until his feet pass the surface: the water neither pulls him down
        // nor catches him back on the way (the push lands in the next physics step, maybe a frame later)
        if (swimLift)
        {
            var feet = Flat(GroundCheck!.position) - new Vector2(0f, LevelTemplates.SwimDepth);
            // The lift ends when he leaves the jumping state, when he stops rising after the
            // ground gate has reopened, or when the point SwimDepth below GroundCheck is out of
            // the water. The shut gate covers the first moments, when the push may not show in the
            // body's velocity yet.
            swimLift = currentState == PlayerStates.jumping && (!jumpFrames || body.velocity.Y > 0f)
                && Physics2D.OverlapCircle(feet, SwimProbeRadius, swimLayer) != null;
        }
        isSwim = inWater && !swimLift;
        if (!isSwim && currentState is PlayerStates.swim or PlayerStates.swimIdle) currentState = PlayerStates.idle;
    }

    public IEnumerator JumpFrames()
    {
        jumpFrames = false;
        yield return Wait.Seconds(ProbeGateTime);
        jumpFrames = true;
    }

    public IEnumerator WallFrames()
    {
        wallFrames = false;
        yield return Wait.Seconds(ProbeGateTime);
        wallFrames = true;
    }

    // JumpFrames and WallFrames without a routine each (a jump allocates nothing): every shutting counts
    // its own time from the next frame, as a routine's wait does, and reopens the probe when it runs out
    void ShutProbe(List<float> gates, ref bool open)
    {
        open = false;
        gates.Add(-ProbeGateTime); // negative: started this frame, counts from the next one
    }

    static void TickProbe(List<float> gates, ref bool open, float dt)
    {
        for (int i = 0; i < gates.Count; i++)
        {
            float left = gates[i];
            // The first tick only flips the sign, so the starting frame costs no time. With dt
            // 0.1, an entry of -0.2 becomes 0.2, then 0.1, then 0, and the probe opens on the
            // third tick.
            if (left < 0f) { gates[i] = -left; continue; }
            left -= dt;
            if (left > 0f) { gates[i] = left; continue; }
            // The index steps back because the next entry slides into this slot and would
            // otherwise be skipped. Entries run independently, so the first to expire opens the
            // probe even if a later one is pending.
            gates.RemoveAt(i--);
            open = true;
        }
    }

    public void Movement()
    {
        var s = currentState;
        // Update clears velocity.X after handing it to the body, so a state that sets no speed
        // below stops him instead of coasting.
        float vx = velocity.X;
        bool crouch = Controls.Held(PlayerAction.Crouch);
        bool walk = Controls.Held(PlayerAction.Walk);
        bool jumpDown = jumpButton.wentDown;
        float t = 2f * Time.deltaTime;

        float h = Mathf.Clamp(joystick.Horizontal, -1f, 1f);
        float v = Mathf.Clamp(joystick.Vertical, -1f, 1f);
        CheckTutorial(h);

        Aim(h, v);

        if (IsGroundState(s))
        {
            if (h < 0f)
            {
                if (crouch) { vx = -walkSpeed; s = PlayerStates.crouchWalk; }
                else if (walk) { vx = -walkSpeed; s = PlayerStates.walking; }
                else { vx = -runSpeed; s = PlayerStates.running; }
            }
            else if (h > 0f)
            {
                if (crouch) { vx = walkSpeed; s = PlayerStates.crouchWalk; }
                else if (walk) { vx = walkSpeed; s = PlayerStates.walking; }
                else { vx = runSpeed; s = PlayerStates.running; }
            }
        }
        else if (s >= PlayerStates.jumping && s <= PlayerStates.celebration)
        {
            if (isSwim)
            {
                s = PlayerStates.swimIdle;
                // Update does not copy the body's vertical speed back while he swims, so this zero
                // is what holds him at his depth.
                velocity.Y = 0f;
                if (h < 0f) { FaceLeft(); s = PlayerStates.swim; vx = -swimSpeed; }
                if (h > 0f) { FaceRight(); vx = swimSpeed; s = PlayerStates.swim; }
            }
            else
            {
                switch (s)
                {
                    case PlayerStates.rolling:
                        // jumpSpeed was stored when the roll began: a run at 7 rolls at 10.5, and
                        // a roll from standing stays in place.
                        vx = jumpSpeed * RollSpeedFactor;
                        break;
                    case PlayerStates.landing:
                    {
                        // The sign tests make the speed follow the stick whichever way the jump
                        // went: with jumpSpeed -7, divisor 2 and the stick right, q is -3.5 and vx
                        // becomes 3.5. The divisor shrinks towards 1, so control returns over
                        // about a quarter second at the default settings.
                        float q = jumpSpeed / landingTimeSpeed;
                        if (h < 0f) vx = jumpSpeed < 0f ? q : -q;
                        if (h > 0f) vx = jumpSpeed > 0f ? q : -q;
                        if (landingTimeSpeed > 1f) landingTimeSpeed -= landingSpeedReduceTime * Time.deltaTime;
                        break;
                    }
                    case PlayerStates.edgeClimb:
                    case PlayerStates.edgeIdle:
                        if (jumpDown)
                        {
                            if (mainCamera != null) mainCamera.follow = transform;
                            s = PlayerStates.edgeClimb;
                        }
                        break;
                    case PlayerStates.celebration:
                        break;
                    default:
                        if (isGrounded)
                        {
                            s = PlayerStates.landing;
                            landingTimeSpeed = landingSpeedReduce;
                        }
                        else AirRules(ref s, ref vx, h, t, jumpDown);
                        break;
                }
            }
        }

        // This runs after the air rules, yet one press cannot make two jumps: a wall jump has
        // already changed the state to wallJump, which the mid-air branch of JumpButton does not
        // accept.
        if (jumpDown) JumpButton(ref s, vx, h);

        // A jump taken in this same frame has cleared isGrounded, so it wins over the roll.
        if (Controls.WentDown(PlayerAction.Roll) && isGrounded && s != PlayerStates.rolling)
        {
            s = PlayerStates.rolling;
            jumpSpeed = vx;
        }

        if (vx == 0f && IsGroundState(s)) s = crouch ? PlayerStates.crouchIdle : PlayerStates.idle;

        // Walking off an edge: both tests are needed, since running downhill also gives a negative
        // vertical speed. The current speed becomes the jump speed that the falling rule reads
        // next frame.
        if (body.velocity.Y < 0f && !isGrounded && IsGroundState(s))
        {
            s = PlayerStates.falling;
            jumpSpeed = originJumpSpeed = vx;
        }

        currentState = s;
        velocity.X = vx;
    }


    /// <summary>
    /// Reached only out of the water and off the ground. States without a case here keep their
    /// state and speed.
    /// </summary>
    void AirRules(ref PlayerStates s, ref float vx, float h, float t, bool jumpDown)
    {
        switch (s)
        {
            case PlayerStates.jumping:
                vx = jumpSpeed;
                if (h > 0f)
                {
                    // Steer returns a magnitude and the stick supplies the sign, so pushing
                    // against the flight reverses it in one frame: moving right at 7 with t 0.03,
                    // left gives 6.79, cut to 6, and vx becomes -6.
                    vx = jumpSpeed = FacesRight() ? Steer(vx, originJumpSpeed, t, true) : Steer(vx, 0f, t, false);
                }
                else if (h < 0f)
                {
                    vx = jumpSpeed = FacesRight() ? -Steer(vx, 0f, t, false) : -Steer(vx, originJumpSpeed, t, true);
                }
                break;

            case PlayerStates.doubleJump:
            case PlayerStates.wallJump:
                vx = jumpSpeed;
                // Double and wall jumps cannot be steered; they hold jumpSpeed until a wall
                // catches them. He must be turned before SteerOnWall, which reads his facing.
                if (jumpSpeed != 0f && wallTouch)
                {
                    FaceAwayFromWall();
                    s = PlayerStates.wallIdle;
                    SteerOnWall(ref vx, h, t);
                }
                break;

            case PlayerStates.falling:
                vx = jumpSpeed;
                if (wallTouch)
                {
                    // The turn reads the sign of jumpSpeed, so it has to come before the line
                    // below can zero it.
                    FaceAwayFromWall();
                    s = PlayerStates.wallIdle;
                }
                if (h == 0f) vx = jumpSpeed = 0f;
                else if (wallTouch) SteerOnWall(ref vx, h, t);
                else if (h > 0f) { FaceRight(); vx = jumpSpeed = FallSteerSpeed; }
                else { FaceLeft(); vx = jumpSpeed = -FallSteerSpeed; }
                break;

            case PlayerStates.wallIdle:
                if (!wallTouch) s = PlayerStates.falling;
                // Tested even when the wall was lost this frame, so a press at that moment still
                // gives a wall jump.
                if (jumpDown)
                {
                    jumpSpeed = TakeOff(jumpSpeed);
                    // jumpSpeed still points into the wall, so negating it sends him away: 5 is
                    // raised to 7 and becomes -7. A zero stays zero and he goes straight up.
                    jumpSpeed = originJumpSpeed = -jumpSpeed;
                    body.velocity = new Vector2(body.velocity.X * WallJumpCarry, 0f);
                    body.AddForce(new Vector2(0f, jumpHeight));
                    s = PlayerStates.wallJump;
                    // Without clearing the contact and shutting the probe, the wallJump rule would
                    // put him back on the wall next frame.
                    wallTouch = false;
                    ShutProbe(wallGates, ref wallFrames);
                }
                // Limits the slide down the wall; slower falls and upward motion are left alone.
                if (body.velocity.Y < terminalVelocityWall)
                    body.velocity = new Vector2(body.velocity.X, terminalVelocityWall);
                vx = jumpSpeed;
                break;
        }
    }

    /// <summary>Air steering of a jump: the speed eases towards a target, cut to whole units; a slow
    /// speed pointing the way he faces is doubled, and a speed cut to nothing starts again at 10.</summary>
    static float Steer(float vx, float target, float t, bool withFacing)
    {
        // The cast drops the fraction and Abs the sign, so callers must add the direction. Easing
        // 7 towards 7 with the facing gives 7, doubled to 14; a result of 0.9 is cut to 0 and
        // restarts at 10.
        int m = Math.Abs((int)Mathf.Lerp(vx, target, t));
        if (withFacing && m >= 1 && m <= 9) m *= 2;
        if (m == 0) m = (int)SteerResetSpeed;
        return m;
    }

    void SteerOnWall(ref float vx, float h, float t)
    {
        // Pushing the way he faces eases the speed towards originJumpSpeed, pushing the other way
        // eases it towards 0. A centred stick changes nothing.
        if (h > 0f) vx = jumpSpeed = Mathf.Lerp(vx, FacesRight() ? originJumpSpeed : 0f, t);
        if (h < 0f) vx = jumpSpeed = Mathf.Lerp(vx, FacesRight() ? 0f : originJumpSpeed, t);
    }

    void FaceAwayFromWall()
    {
        if (jumpSpeed < 0f) FaceRight();
        else FaceLeft();
    }

    // pushing, pulling or on a ledge: the jump button does not jump from these
    static bool PushesOrHangs(PlayerStates s)
        => s is PlayerStates.pushIdle or PlayerStates.push or PlayerStates.pullIdle or PlayerStates.pull
            or PlayerStates.edgeClimb or PlayerStates.edgeIdle;

    /// <summary>
    /// Water is tested before ground because both probes can hit at once near the bottom. vx is
    /// passed by value: the take-off speed goes into jumpSpeed and takes effect through the air
    /// rules next frame.
    /// </summary>
    void JumpButton(ref PlayerStates s, float vx, float h)
    {
        if (isSwim && !PushesOrHangs(s))
        {
            body.AddForce(new Vector2(0f, jumpHeight * SwimJumpFactor));
            isSwim = false;
            // Makes Update switch gravity off during the rise and stops CheckSwim from returning
            // him to swimming.
            swimLift = true;
            isGrounded = false;
            jumpSpeed = vx;
            s = PlayerStates.jumping;
            jumpSpeed = TakeOff(jumpSpeed);
            originJumpSpeed = jumpSpeed;
            PlayJumpSound();
            ShutProbe(jumpGates, ref jumpFrames);
        }
        else if (isGrounded)
        {
            if (PushesOrHangs(s)) return;
            s = PlayerStates.jumping;
            body.AddForce(new Vector2(0f, jumpHeight));
            isGrounded = false;
            jumpSpeed = vx;
            jumpSpeed = TakeOff(jumpSpeed);
            PlayJumpSound();
            originJumpSpeed = jumpSpeed;
            // CheckIsGrounded runs later in this same Update and would set isGrounded again if the
            // probe stayed open.
            ShutProbe(jumpGates, ref jumpFrames);
        }
        else if (s == PlayerStates.jumping)
        {
            RecordJumpStep();
            s = PlayerStates.doubleJump;
            bool turn = (h > 0f && FacesLeft()) || (h < 0f && FacesRight());
            if (turn)
            {
                body.velocity = new Vector2(-vx, 0f);
                body.AddForce(new Vector2(-vx, jumpHeight));
                // The double jump rule flies at jumpSpeed, so the reversed take-off speed is what
                // carries him the new way.
                originJumpSpeed = -originJumpSpeed;
                jumpSpeed = originJumpSpeed;
                // Turned here because Flip ignores double jumps.
                if (h > 0f) FaceRight(); else FaceLeft();
            }
            else
            {
                // Clearing the vertical speed gives the second push the same lift whether he was
                // rising or falling.
                body.velocity = new Vector2(body.velocity.X, 0f);
                body.AddForce(new Vector2(vx, jumpHeight));
            }
            isGrounded = false;
            PlayJumpSound();
        }
    }

    /// <summary>A jump with any horizontal speed leaves at least at running speed; from standing it goes straight up.</summary>
    float TakeOff(float speed)
    {
        // With runSpeed 7, a walk of 2 leaves at 7 and -2 at -7, while 0 and 9 pass unchanged.
        if (speed > 0f && speed < runSpeed) return runSpeed;
        if (speed < 0f && speed > -runSpeed) return -runSpeed;
        return speed;
    }

    public void Flip()
    {
        if (!flipEnabled) return;
        // The air rules and JumpButton set the facing in these states. On a wall he faces away
        // while his speed may still point into it, so following the speed would turn him back.
        if (currentState is PlayerStates.doubleJump or PlayerStates.falling or PlayerStates.wallIdle) return;
        if (velocity.X > 0f) FaceRight();
        else if (velocity.X < 0f) FaceLeft();
    }

    public bool FacesRight() => SameRotation(transform.rotation, Quaternion.Identity);
    public bool FacesLeft() => SameRotation(transform.rotation, flippedRotation);
    // only a real turn touches the transform, so the body is not re-placed every frame
    void FaceRight()
    {
        if (!FacesRight()) transform.rotation = Quaternion.Identity;
    }

    void FaceLeft()
    {
        if (!FacesLeft()) transform.rotation = flippedRotation;
    }

    /// <summary>
    /// For unit quaternions the dot product is 1 when they are equal and 0 between the two facings;
    /// the small tolerance absorbs rounding.
    /// </summary>
    static bool SameRotation(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 1f - 1e-6f;

    public void SetCurrentState(PlayerStates state) => currentState = state;

    public void PlayJumpSound()
    {
        if (jumpAudioS == null) return;
        if (Constants.CanPlaySound())
        {
            jumpAudioS.clip = jumpAudioC;
            jumpAudioS.Play();
            jumpAudioS.loop = false;
            jumpAudioS.volume = Constants.GetSoundFxVolume();
        }
        else jumpAudioS.Stop();
    }

    public void CheckTutorial(float horizontal)
    {
        if (Constants.isTutotrialComplete()) return;
        if (Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF) && Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF)) return;
        // Only a stick pushed fully to the side counts, which the clamp in Movement makes exactly
        // 1 or -1.
        if (horizontal == 1f && !Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF))
            Preferences.SetString(Constants.MOVEMENT_RIGHT_PREF, Constants.OK);
        if (horizontal == -1f && !Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF))
            Preferences.SetString(Constants.MOVEMENT_LEFT_PREF, Constants.OK);
        // Read again after the writes above, so the tutorial advances in the frame that records
        // the second direction; the early return keeps later frames from repeating it.
        if (Constants.CheckTutorialPref(Constants.MOVEMENT_LEFT_PREF) && Constants.CheckTutorialPref(Constants.MOVEMENT_RIGHT_PREF))
            tutorialController?.ChangeToJump();
    }

    // the keyboard reaches Jump and Fire before their steps are shown: an action counts only at its own step
    bool AtTutorialStep(TutorialController.TutorialSteps step) => tutorialController == null || tutorialController.step == step;

    /// <summary>
    /// Called from the double jump only, so a single jump does not complete this step. Without a
    /// tutorial controller the preference is still recorded.
    /// </summary>
    void RecordJumpStep()
    {
        if (Constants.CheckTutorialPref(Constants.JUMP_PREF) || !AtTutorialStep(TutorialController.TutorialSteps.jump)) return;
        Preferences.SetString(Constants.JUMP_PREF, Constants.OK);
        tutorialController?.ChangeToShoot();
    }
}
