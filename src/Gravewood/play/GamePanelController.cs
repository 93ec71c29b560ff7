/*
 * Shows or hides the weapon button by the weapon count and picks its picture from the stored
 * selection. Start and every enable rerun that check; a change made in between shows only once
 * CheckWeaponBtn or ChangeBtnImage is called.
 */
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The in-level control panel: keeps the weapon button in step with the guns owned and the gun in
/// hand, and re-centres the stick whenever the panel comes back.
/// </summary>
public class GamePanelController : Behaviour
{
    const int PistolPicture = 2, MachineGunPicture = 3, BigGunPicture = 4;

    public TouchJoystick? movementJoystick;
    /// <summary>
    /// False until Start has run, so an enable before then leaves the stick alone.
    /// </summary>
    public bool isStart;
    public GameObject? weaponChangeBtn;
    public Image? pistolImage, machineGunImage, shotGunImage;

    protected override void Start()
    {
        isStart = true;
        CheckWeaponBtn();
    }

    protected override void OnEnable()
    {
        if (isStart) (movementJoystick ?? TouchControls.GetJoystick(Constants.JOYSTICK)).ReturnToRest();
        CheckWeaponBtn();
    }

    public void CheckWeaponBtn()
    {
        if (Constants.GetWeaponNumber() < 1)
        {
            weaponChangeBtn?.SetActive(false);
            return;
        }
        // Must precede the picture choice, since ChangeBtnImage ignores a button that is off.
        weaponChangeBtn?.SetActive(true);
        // A stored value matching none of the three keeps the current picture.
        switch (Preferences.GetString(Constants.WEAPON_SELECTED_TYPE))
        {
            case Constants.PISTOL_SELECTED: ChangeBtnImage(PistolPicture); break;
            case Constants.MACHINE_GUN_SELECTED: ChangeBtnImage(MachineGunPicture); break;
            case Constants.BIG_GUN_SELECTED: ChangeBtnImage(BigGunPicture); break;
        }
    }

    public void ChangeBtnImage(int number)
    {
        if (weaponChangeBtn == null || !weaponChangeBtn.activeSelf) return;
        if (number < PistolPicture || number > BigGunPicture) return;
        // Number 3 enables machineGunImage and disables the other two.
        if (pistolImage != null) pistolImage.enabled = number == PistolPicture;
        if (machineGunImage != null) machineGunImage.enabled = number == MachineGunPicture;
        if (shotGunImage != null) shotGunImage.enabled = number == BigGunPicture;
    }
}
