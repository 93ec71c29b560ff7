/*
 * Opens the level select as scene 1 and compares what its buttons show with the star values stored
 * beforehand. A test writes stars to Preferences, and for the castle also sets
 * Constants.selectedWorld, before Open(1), because the look, the page and the open level are
 * checked on the scene that Open brings up. Manager then reaches the live scene, and Look boils a
 * button down to a short string that can be compared in one go. Touches and keys go in through
 * Press and the raw input, and their effect is read from the scene number, the panels and the
 * focus.
 */
using System.Globalization;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Front;

/// <summary>The level-select scene: buttons filled from stored stars per world, the page, locked and open touches.</summary>
public sealed class LevelSelectTests : FrontTest
{
    /// <summary>
    /// Looks the manager up on each access, so it follows the scene that is open now. Take it into
    /// a local when it is needed after the scene has changed.
    /// </summary>
    static LevelSceneManager Manager => GameObject.FindObjectOfType<LevelSceneManager>()!;

    /// <summary>
    /// Fills the indexes 0 to count - 1 without a gap. The prefix must bring its own separator:
    /// "00," with a count of 7 writes "00,0" to "00,6".
    /// </summary>
    static void Played(string prefix, int count, string stars = "3")
    {
        for (int i = 0; i < count; i++) Preferences.SetString(prefix + i.ToString(CultureInfo.InvariantCulture), stars);
    }

    static GameObject Button(int i) => Manager.levelObejctList[i];
    static string SpriteOf(int i) => Button(i).GetComponent<Image>()!.sprite!.name;
    /// <summary>
    /// Relies on the order of a button's children: 0 is the open mark, 1 the earned group, 2 the
    /// missing group. Look uses the same order.
    /// </summary>
    static bool OpenMark(int i) => Button(i).transform.GetChild(0).gameObject.activeSelf;

    // what a button shows: background, E0 E1 E2 (earned group on), M0 M1 (missing group on)
    static string Look(int i)
    {
        var t = Button(i).transform;
        var earned = t.GetChild(1).gameObject;
        var missing = t.GetChild(2).gameObject;
        // A child counts as shown when its group is on too, because activeSelf tells nothing about
        // the parent. Two stars read "+-+ -+": the outer two earned stars and the second missing
        // one.
        string On(GameObject group, int k) => group.activeSelf && group.transform.GetChild(k).gameObject.activeSelf ? "+" : "-";
        return $"{SpriteOf(i)} {On(earned, 0)}{On(earned, 1)}{On(earned, 2)} {On(missing, 0)}{On(missing, 1)}";
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(7, 7, 1)]
    [InlineData(12, 12, 2)]
    [InlineData(18, 18, 3)]
    [InlineData(20, 19, 3)]   // every level played: the walk ends on the last index
    public void The_first_unplayed_level_opens_and_decides_the_page(int played, int lastLevel, int page)
    {
        Played(Constants.FOREST_LEVEL_KEY, played);
        Open(1);
        var m = Manager;
        Assert.Equal(20, m.levelObejctList.Count);
        Assert.Equal(lastLevel, m.lastLevel);
        // Six levels make a page, so the page is lastLevel / 6: 5 gives 0, 7 gives 1, 12 gives 2,
        // and both 18 and 19 give 3.
        Assert.Equal(page, m.forestWorldScroll!.currentPage);
        // With 20 played there is no button 20 to look at, and the loop below runs zero times.
        if (played < 20)
        {
            Assert.Equal("button/level_open", SpriteOf(played));
            Assert.True(OpenMark(played));
        }
        for (int i = played + 1; i < 20; i++)
        {
            Assert.Equal("button/level_locked", SpriteOf(i));
            Assert.False(OpenMark(i));
        }
    }

    [Theory]
    [InlineData("3", "button/level_open_stars +++ --")]
    [InlineData("2", "button/level_open +-+ -+")]
    [InlineData("1", "button/level_open --+ ++")]
    public void A_played_level_shows_its_stars(string stars, string look)
    {
        Preferences.SetString("00,0", stars);
        Open(1);
        Assert.Equal(look, Look(0));
        Assert.True(OpenMark(0));
        // Level 1 has nothing stored, so it is the first unplayed one and opens without stars.
        Assert.Equal("button/level_open", SpriteOf(1));
    }

    [Theory]
    [InlineData("4")]
    [InlineData("stars")]
    public void A_value_the_game_never_stores_leaves_its_button_as_laid_out_and_the_walk_goes_on(string stored)
    {
        Preferences.SetString("00,0", stored);
        // Level 1 gets a proper value so that the walk has something to find behind the unreadable
        // one; it then stops at level 2, the first with nothing stored.
        Preferences.SetString("00,1", "2");
        Open(1);
        Assert.Equal("button/level_locked --- --", Look(0));
        Assert.False(OpenMark(0));
        Assert.Equal("button/level_open +-+ -+", Look(1));
        Assert.Equal("button/level_open", SpriteOf(2));
    }

    [Fact]
    public void The_castle_shows_its_own_stars_and_keeps_the_first_page()
    {
        // Ten forest levels are stored to tell the worlds apart: read by mistake, they would put
        // stars on button 1 and turn to page 10 / 6 = 1.
        Played(Constants.FOREST_LEVEL_KEY, 10);
        Preferences.SetString("01,0", "3");
        Constants.selectedWorld = WORLDS.Castle;
        Open(1);
        // the castle has five levels: one page of them, every one of which can open
        Assert.Equal(LevelCatalogue.CastleLevelCount, Manager.levelObejctList.Count);
        Assert.Equal("button/level_open_stars +++ --", Look(0));
        Assert.Equal("button/level_open", SpriteOf(1));
        Assert.Equal("button/level_locked", SpriteOf(2));
        Assert.Equal(1, Manager.lastLevel);
        Assert.Equal(0, Manager.forestWorldScroll!.currentPage);

        // Button 2 is still locked, so the scene stays; button 1 is the open one and hides the
        // level list at its press.
        Press("LevelButton2");
        Assert.Equal(1, Scene);
        Press("LevelButton1");
        Assert.False(Manager.scrollObject!.activeSelf);
    }

    [Fact]
    public void A_locked_level_swallows_the_touch()
    {
        Open(1);
        Press("LevelButton3");
        // A load that had wrongly begun would show within these frames.
        Frames(10);
        Assert.Equal(1, Scene);
        Assert.True(Manager.scrollObject!.activeSelf);
        Assert.False(Manager.loadingObject!.activeSelf);
    }

    [Fact]
    public void An_open_level_is_stored_and_loads_the_game_behind_the_loading_bar()
    {
        Played(Constants.FOREST_LEVEL_KEY, 3);
        Open(1);
        var m = Manager;
        // Held in a local because it is read after scene 1 has been left.
        var bar = m.loadingSlider!;
        Press("LevelButton2");
        Assert.Equal(2, Constants.SELECTED_LEVEL);
        Assert.False(m.scrollObject!.activeSelf);
        Assert.True(m.loadingObject!.activeSelf);
        Assert.True(m.levelPlayer!.activeSelf);
        // Stops at the first frame that leaves scene 1. The limit of 60 makes a load that never
        // ends fail at the next check instead of hanging.
        for (int i = 0; i < 60 && Scene == 1; i++) Frames(1);
        Assert.Equal(2, Scene);
        Assert.True(bar.value > 0f);
    }

    [Fact]
    public void The_home_button_goes_back_to_the_menu()
    {
        Open(1);
        Press("HomeButton");
        Assert.Equal(0, Scene);
    }

    [Fact]
    public void Keys_across_the_page_edge_turn_the_page_to_the_focused_level()
    {
        Played("00,", 7, "2");
        Open(1);
        var pages = Manager.forestWorldScroll!;
        Assert.Equal(1, pages.currentPage);
        Assert.Equal("LevelButton7", FocusNavigator.current!.gameObject.name);
        // Level 7 is second in the top row of page 1. The first Left goes to 6, the next crosses
        // the edge to level 2, the last in the top row of page 0. The key is released for a frame
        // in between so that the second Left is a new press.
        foreach (var k in new[] { KeyCode.Left, KeyCode.Left })
        {
            InputSystem.Raw.keys[(int)k] = true;
            Frames(1);
            InputSystem.Raw.keys[(int)k] = false;
            Frames(1);
        }
        Assert.Equal("LevelButton2", FocusNavigator.current!.gameObject.name);
        Assert.Equal(0, pages.currentPage);
        // a locked level never takes the focus
        Assert.False(Button(8).GetComponent<Button>()!.focusable);
    }

    [Fact]
    public void A_short_page_is_centred_and_a_full_page_is_a_grid_of_three_by_two()
    {
        Open(1);
        Vector2 At(int i) => Button(i).GetComponent<RectTransform>()!.anchoredPosition;
        // Forest's last page holds 19 and 20: one row in the middle of the page
        Assert.Equal(new Vector2(-130f, 0f), At(18));
        Assert.Equal(new Vector2(130f, 0f), At(19));
        Assert.Equal(new Vector2(-260f, 107.5f), At(0));
        Assert.Equal(new Vector2(260f, -107.5f), At(5));
        // four on a page: three above, the fourth centred under them
        Assert.Equal(new Vector2(0f, -107.5f), LevelSelectScene.PlaceOnPage(3, 4));
        Assert.Equal(new Vector2(-260f, 107.5f), LevelSelectScene.PlaceOnPage(0, 4));
    }
}
