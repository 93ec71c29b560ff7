/*
 * Checks that the stored skin reaches a character's skeleton both in the menu and on the loading
 * screen. Both tests put a character made from a tiny inline rig into the manager under test,
 * trigger the dressing and read the skin back. FrontTest supplies the empty preferences and
 * registered scenes.
 */
using Gravewood.Engine;
using Gravewood.Engine.Animation;
using Gravewood.Engine.Storage;

namespace Gravewood.Tests.Front;

/// <summary>The menu character and the loading screen's character wear the stored skin.</summary>
public sealed class DressingTests : FrontTest
{
    // one slot, a skin per name; "Stranger" exists on the rig but not in the roster
    const string Rig = """
    {
      "bones": [ { "name": "root" } ],
      "slots": [ { "name": "body", "bone": "root", "attachment": "torso" } ],
      "skins": {
        "default": { "body": { "torso": { "region": "plain", "width": 1, "height": 2 } } },
        "YoungBuck": { "body": { "torso": { "region": "young", "width": 1, "height": 2 } } },
        "PamelaFrost": { "body": { "torso": { "region": "pamela", "width": 1, "height": 2 } } },
        "PamelaFrost-02": { "body": { "torso": { "region": "pamela2", "width": 1, "height": 2 } } },
        "Stranger": { "body": { "torso": { "region": "stranger", "width": 1, "height": 2 } } }
      },
      "animations": { "idle": { "duration": 1 } }
    }
    """;

    /// <summary>
    /// Initialize comes after the data is assigned, since it builds the skeleton from it. No skin
    /// is chosen here, so a null skin later means nobody dressed the character.
    /// </summary>
    static SkeletonAnimation Character()
    {
        var sa = new GameObject("Character").AddComponent<SkeletonAnimation>();
        sa.skeletonData = SkeletonData.Parse(Rig, "rig.json", "rig");
        sa.Initialize();
        return sa;
    }

    /// <summary>
    /// Columns are the skin stored beforehand, the skin expected on the skeleton, with null for
    /// none, and the value stored afterwards. The first row changes the store without dressing the
    /// character; the last changes neither.
    /// </summary>
    [Theory]
    [InlineData("", null, "YoungBuck")]                 // first run: stores the default, keeps the rig's own look
    [InlineData("PamelaFrost", "PamelaFrost", "PamelaFrost")]
    [InlineData("PamelaFrost-02", "PamelaFrost-02", "PamelaFrost-02")]
    [InlineData("Stranger", null, "Stranger")]          // not a roster name: left as he is
    public void The_menu_character_wears_the_stored_roster_skin(string stored, string? worn, string storedAfter)
    {
        Preferences.SetString(Constants.SELECTED_SKIN, stored);
        var menu = new GameObject("Menu").AddComponent<MenuSceneManager>();
        // The roster is filled by hand because no frame runs here and SetPlayerSkin is called
        // directly.
        menu.playerList = new PlayerSelectModel().FillPlayerList();
        var character = Character();
        menu.SetPlayerSkin(character);
        Assert.Equal(worn, character.skeleton.Skin?.name);
        Assert.Equal(storedAfter, Preferences.GetString(Constants.SELECTED_SKIN));
    }

    [Fact]
    public void The_loading_screen_character_wears_the_selected_skin()
    {
        Preferences.SetString(Constants.SELECTED_SKIN, "PamelaFrost");
        Open(1);
        var m = GameObject.FindObjectOfType<LevelSceneManager>()!;
        // The character is swapped in after the scene has opened but before the level button is
        // pressed, so the press is what dresses it.
        m.playerAnimation = Character();
        Press("LevelButton0");
        Assert.Equal("PamelaFrost", m.playerAnimation.skeleton.Skin?.name);
    }
}
