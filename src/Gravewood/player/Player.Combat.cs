/*
 * Runs the arms on their own animation track, apart from the body's clips, and turns button input
 * into shots, swings and weapon changes. Hold sets combatState, which picks the row of armClips
 * and the branch Combat takes. Combat starts an attack on the press, fires pooled bullets while
 * canFire stays true, and ends through Release, which brings the holding clip back. Weapon and
 * SetSelectedWeapon change the weapon; weaponNumber is the button's own place in its cycle and is
 * kept apart from combatState.
 */
using Gravewood.Engine.Audio;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood;

// The fighter's combat: aiming the arms, firing, the melee swing, and choosing and reloading guns.
public partial class Player
{
    /// <summary>The arms' clips of a combat state: the one that fires, the one that holds the weapon
    /// (looping, except the bare hands' reset), and the reload (guns with a magazine).</summary>
    readonly record struct ArmClips(string shoot, string idle, bool idleLoops, string? reload);

    // by CombatStates; the bare hands and the melee weapon swing in combos of three (see Combat)
    static readonly ArmClips[] armClips =
    {
        new("punch1", "reset", false, null),
        new("meleeSwing1", "meleeIdle", true, null),
        new("pistolNearShoot", "pistolNearIdle", true, null),
        new("gunShoot", "gunIdle", true, "gunReload1"),
        new("machineGunShoot", "machineGunIdle", true, "machineGunReload"),
    };

    /// <summary>
    /// The state's number is the row index, so the rows must stay in the enum's order, and a state
    /// without a row throws.
    /// </summary>
    static ArmClips ClipsOf(CombatStates s) => armClips[(int)s];

    /// <summary>Takes up <paramref name="state"/>'s weapon: its holding clip on the arms.</summary>
    void Hold(CombatStates state)
    {
        var clips = ClipsOf(state);
        animation.AnimationState.SetAnimation(ArmsTrack, clips.idle, clips.idleLoops);
        // weaponNumber, the stored choice and the button image are left to the callers.
        combatState = state;
    }

    /// <summary>
    /// Acts on diagonals only: with h = 0 and v = 1 no branch matches, and bones and flags stay as
    /// they are. Down-back turns the bones on from their present pose and leaves aimAngle alone;
    /// the other three set a fixed angle.
    /// </summary>
    void Aim(float h, float v)
    {
        if (v > 0f && h > 0f) { aimSet = true; aimAngle = AimUpForward; SetAimBones(aimAngle); }
        else if (v > 0f && h < 0f) { aimSet = true; aimAngle = AimUpBack; SetAimBones(aimAngle); }
        else if (v < 0f && h > 0f) { aimSet = true; aimAngle = AimDownForward; SetAimBones(aimAngle); }
        else if (v < 0f && h < 0f) { aimAdded = true; AddAimBones(AimDownBackStep); }
    }

    void SetAimBones(float degrees)
    {
        if (neck != null) neck.rotation = degrees;
        if (leftShoulder != null) leftShoulder.rotation = degrees;
        if (rightShoulder != null) rightShoulder.rotation = degrees;
    }

    /// <summary>
    /// Adds to whatever rotation the bones have, so two calls on the same pose turn them twice.
    /// </summary>
    void AddAimBones(float degrees)
    {
        if (neck != null) neck.rotation += degrees;
        if (leftShoulder != null) leftShoulder.rotation += degrees;
        if (rightShoulder != null) rightShoulder.rotation += degrees;
    }

    public void Combat()
    {
        if (currentState is PlayerStates.hit or PlayerStates.dead or PlayerStates.bigHit || Constants.isGameOver)
        {
            // Release clears canFire, so this clean-up runs once per interrupted attack. A button
            // still held does not resume the attack afterwards; that takes a new press.
            if (canFire)
            {
                Release();
                if (swordHitbox != null) swordHitbox.enabled = false;
            }
            return;
        }

        if (fireButton.wentDown)
        {
            // Only a press made during the shoot step is recorded; at other steps the press
            // attacks as usual.
            if (!Constants.isTutotrialComplete() && !Constants.CheckTutorialPref(Constants.SHOOT_PREF) && AtTutorialStep(TutorialController.TutorialSteps.shoot))
            {
                Preferences.SetString(Constants.SHOOT_PREF, Constants.OK);
                tutorialController?.ShowReadyMessage();
            }
            canFire = true;
            var state = animation.AnimationState;
            switch (combatState)
            {
                case CombatStates.unarmed:
                    // None of the three blows loops, so one press gives one combo. Letting go
                    // earlier cuts it short, as Release puts the holding clip on the same track.
                    state.SetAnimation(ArmsTrack, "punch1", false);
                    state.AddAnimation(ArmsTrack, "punch2", false, 0f);
                    state.AddAnimation(ArmsTrack, "punch3", false, 0f);
                    break;
                case CombatStates.melee:
                    // The full-body swings are for standing still on the ground. The choice is
                    // made at the press and holds for all three swings, even if he starts to run.
                    bool fullBody = previousVelocity.X == 0f && isGrounded;
                    state.SetAnimation(ArmsTrack, fullBody ? "meleeSwing1-fullBody" : "meleeSwing1", false);
                    state.AddAnimation(ArmsTrack, fullBody ? "meleeSwing2-fullBody" : "meleeSwing2", false, 0f);
                    state.AddAnimation(ArmsTrack, fullBody ? "meleeSwing3-fullBody" : "meleeSwing3", false, 0f);
                    // The hit box stays on from the press until the release or an interruption,
                    // not swing by swing.
                    if (swordHitbox != null) swordHitbox.enabled = true;
                    break;
                default:
                    state.SetAnimation(ArmsTrack, ClipsOf(combatState).shoot, true);
                    break;
            }
            // Zeroed waits let the first shot leave in this same call; the fire rates space only
            // the shots within one held press.
            currentMachineGunFireRate = currentPistolFireRate = currentGunFireRate = 0f;
        }

        if (canFire)
        {
            switch (combatState)
            {
                case CombatStates.machineGun:
                    // The fire rate is a wait in seconds, so a larger value fires more slowly. A
                    // call either fires or counts down: with a rate of 0.5 and frames of 0.25, the
                    // two calls after a shot bring the wait to 0.25 and 0, and the third fires.
                    if (currentMachineGunFireRate <= 0f)
                    {
                        PlayGunShot();
                        Spawn(ObjectPooler.BulletKey, BulletPos);
                        currentMachineGunFireRate = machineGunFireRate;
                    }
                    else currentMachineGunFireRate -= Time.deltaTime;
                    break;
                case CombatStates.gun:
                    if (currentGunFireRate <= 0f)
                    {
                        PlayGunShot();
                        FireBigGun();
                        currentGunFireRate = gunFireRate;
                    }
                    else currentGunFireRate -= Time.deltaTime;
                    break;
                case CombatStates.pistol:
                    if (currentPistolFireRate <= 0f)
                    {
                        PlayGunShot();
                        Spawn(ObjectPooler.BulletKey, pistolBulletPosition);
                        currentPistolFireRate = pistolFireRate;
                    }
                    else currentPistolFireRate -= Time.deltaTime;
                    break;
            }
        }

        // Handled last, so a press and release seen in the same call still fire one shot.
        if (fireButton.wentUp)
        {
            Release();
            if (swordHitbox != null) swordHitbox.enabled = false;
        }
    }

    void Spawn(string key, Transform? muzzle)
    {
        // A pool not found yet is looked up again at the next shot.
        objectPooler ??= ObjectPooler.singletonObjectPooler;
        if (muzzle == null || objectPooler == null) return;
        objectPooler.SpawnObject(key, muzzle.position, muzzle.rotation);
    }

    void FireBigGun()
    {
        objectPooler ??= ObjectPooler.singletonObjectPooler;
        // Both muzzles are needed: all three bullets start at the pistol's, but the side pellets
        // take their direction from the gun's.
        if (objectPooler == null || pistolBulletPosition == null || gunBulletPosition == null) return;
        var from = pistolBulletPosition.position;
        objectPooler.SpawnObject(ObjectPooler.CenterBulletKey, from, pistolBulletPosition.rotation);
        // the side pellets need the bullet pool; without it the volley is just the centre bullet
        objectPooler.SpawnObject(ObjectPooler.BulletKey, from, gunBulletPosition.rotation)?.transform.Rotate(new Vector3(0f, 0f, 10f));
        // SpawnObject writes the rotation at each hand-out, so this turn does not build up on a
        // reused copy.
        objectPooler.SpawnObject(ObjectPooler.BulletKey, from, gunBulletPosition.rotation)?.transform.Rotate(new Vector3(0f, 0f, -10f));
    }

    void PlayGunShot()
    {
        if (Constants.CanPlaySound() && objectPooler != null)
            objectPooler.SpawnObject(ObjectPooler.GunSoundKey, transform.position, Quaternion.Identity);
    }

    void Release()
    {
        canFire = false;
        // Holding the same weapon again replaces the firing clip, which loops for the guns and
        // would otherwise play on.
        Hold(combatState);
    }

    public void SetSelectedWeapon()
    {
        // The stored choice is one less than weaponNumber: "1" gives 2, the pistol. Here 3 is the
        // machine gun and 4 the big gun, the reverse of their order in armClips. Any other value
        // changes nothing.
        switch (Constants.GetSelectedWeapon())
        {
            case "1":
                weaponNumber = 2;
                Hold(CombatStates.pistol);
                break;
            case "2":
                weaponNumber = 3;
                Hold(CombatStates.machineGun);
                break;
            case "3":
                weaponNumber = 4;
                Hold(CombatStates.gun);
                break;
        }
    }

    public void Weapon()
    {
        var state = animation.AnimationState;
        if (weaponButton.clicked)
        {
            // The cycle runs 2, 3, 4 and back to 2, while 0 goes straight to 3.
            int n = weaponNumber;
            if (n >= 4) n = 2;
            else if (n == 0) n = 3;
            else n++;
            // Stored before the choice, because the Choose methods read it for the image and may
            // overwrite it when a gun is skipped.
            weaponNumber = n;
            if (n == 2) ChoosePistol();
            else if (n == 3) ChooseMachineGun();
            else ChooseBigGun();
        }

        // The keys leave weaponNumber alone, so the button goes on from its own last place. If
        // several keys go down together, the last check that passes wins.
        if (Controls.WentDown(PlayerAction.BareHands)) Hold(CombatStates.unarmed);
        if (Controls.WentDown(PlayerAction.Melee)) Hold(CombatStates.melee);
        if (Controls.WentDown(PlayerAction.Pistol)) Hold(CombatStates.pistol);
        // on a desktop the keys are the main input: they take only the guns the shop has sold
        if (Controls.WentDown(PlayerAction.BigGun) && Owns(Constants.SHOT_GUN_NAME)) Hold(CombatStates.gun);
        if (Controls.WentDown(PlayerAction.MachineGun) && Owns(Constants.MACHINE_GUN_NAME)) Hold(CombatStates.machineGun);

        if (Controls.WentDown(PlayerAction.Reload) && ClipsOf(combatState).reload is { } reload)
            state.SetAnimation(ArmsTrack, reload, false).Complete += afterReload;
    }

    // the gun that reloaded is held again, even if the choice changed meanwhile
    void OnReloadComplete(TrackEntry entry)
    {
        // The finished clip's name finds the gun; combatState is neither read nor changed.
        foreach (var clips in armClips)
            if (clips.reload == entry.Animation.Name)
                animation.AnimationState.SetAnimation(ArmsTrack, clips.idle, clips.idleLoops);
    }

    void ChoosePistol()
    {
        Hold(CombatStates.pistol);
        Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.PISTOL_SELECTED);
        ChangeBtnImage(weaponNumber);
    }

    void ChooseMachineGun()
    {
        // Without the machine gun the cycle skips to the big gun, and weaponNumber becomes 4 so
        // that the next press wraps to the pistol. With neither gun, the weapon in hand stays.
        if (Owns(Constants.MACHINE_GUN_NAME))
        {
            Hold(CombatStates.machineGun);
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.MACHINE_GUN_SELECTED);
            ChangeBtnImage(weaponNumber);
        }
        else if (Owns(Constants.SHOT_GUN_NAME))
        {
            Hold(CombatStates.gun);
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.BIG_GUN_SELECTED);
            weaponNumber = 4;
            ChangeBtnImage(4);
        }
    }

    void ChooseBigGun()
    {
        // Owning just the machine gun, a press at 3 arrives here with 4 and is turned back to the
        // pistol at 2.
        if (Owns(Constants.SHOT_GUN_NAME))
        {
            Hold(CombatStates.gun);
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.BIG_GUN_SELECTED);
            ChangeBtnImage(weaponNumber);
        }
        else if (Owns(Constants.MACHINE_GUN_NAME))
        {
            Hold(CombatStates.pistol);
            Preferences.SetString(Constants.WEAPON_SELECTED_TYPE, Constants.PISTOL_SELECTED);
            weaponNumber = 2;
            ChangeBtnImage(2);
        }
    }

    static bool Owns(string gunKey) => Preferences.GetString(gunKey) != "";

    public void ChangeBtnImage(int number)
    {
        // A hidden button keeps its old image, as does a number outside 2 to 4.
        if (weaponChangeBtn == null || !weaponChangeBtn.activeSelf) return;
        if (number < 2 || number > 4) return;
        if (pistolImage != null) pistolImage.enabled = number == 2;
        if (machineGunImage != null) machineGunImage.enabled = number == 3;
        if (shotGunImage != null) shotGunImage.enabled = number == 4;
    }
}
