/*
 * Drives the character panel through its buttons and checks three things together: what the panel
 * shows, what the preferences hold and which skin the menu player wears. Open builds the panel on
 * the shared canvas and lets frames run, so preferences that matter at opening are set before it.
 * ShownButton then sums up the state of the current entry: green for the selected character, blue
 * for one that is free or bought, red for one still to be bought. Clicks go either through Press,
 * by object name, or straight to the controller's methods.
 */
using System.Collections.Generic;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;

namespace Gravewood.Tests.Shop;

public sealed class CharacterSelectTests : ShopTestBase
{
    /// <summary>
    /// Frames are run before returning so that the panel has settled before a test inspects it.
    /// </summary>
    CharacterSelectController Open()
    {
        var panel = CharacterPanel.Build(canvas.transform, menuPlayer, null, visible: true);
        Frames();
        return panel;
    }

    /// <summary>
    /// Joins every visible button, so comparing with one colour also proves that the other two are
    /// hidden; two at once would give, say, "green+red".
    /// </summary>
    static string ShownButton(CharacterSelectController c)
    {
        var shown = new List<string>();
        if (Shown(c.greenButton)) shown.Add("green");
        if (Shown(c.blueButton)) shown.Add("blue");
        if (Shown(c.redButton)) shown.Add("red");
        return string.Join("+", shown);
    }

    [Fact]
    public void Opens_on_the_free_character_and_pages_to_a_priced_one_and_back()
    {
        var c = Open();
        Assert.Equal("YoungBuck", Preferences.GetString("selectedSkin"));
        // skinCount is the position of the entry on show, counted from zero, not a total.
        Assert.Equal(0, c.skinCount);
        Assert.Equal("Ranger", c.playerName!.text);
        Assert.Equal("green", ShownButton(c));
        Assert.Equal(new[] { "jump2", "celebration" }, c.animationList);

        c.ClickOnPreviousBtn(); // nothing before the first
        Assert.Equal(0, c.skinCount);

        Assert.True(Press("NextButton"));
        Assert.Equal("Hero", c.playerName.text);
        Assert.Equal("red", ShownButton(c));
        Assert.Equal("3000", c.playerCoinsText!.text);
        Assert.Equal("PamelaFrost-04", c.playerAnimation!.skeleton.Skin!.name);

        Assert.True(Press("PreviousButton"));
        Assert.Equal("Ranger", c.playerName.text);
        Assert.Equal("green", ShownButton(c));

        // Twenty clicks are more than the 12 steps from first to last, so the extra ones must do
        // nothing.
        for (int i = 0; i < 20; i++) c.ClickOnNextBtn(); // stops on the last
        Assert.Equal(12, c.skinCount);
        Assert.Equal("Frank", c.playerName.text);
    }

    /// <summary>
    /// The first row guards against prefix matching: "PamelaFrost-04" sits at position 1 and would
    /// be found before the plain "PamelaFrost" at 9. An unknown skin falls back to position 0,
    /// which must still show as selected.
    /// </summary>
    [Theory]
    [InlineData("PamelaFrost", 9)]       // exact match, not one of the numbered skins
    [InlineData("PamelaFrost-05", 11)]
    [InlineData("NoSuchSkin", 0)]        // never written by the game: opens on the first entry
    public void Opens_on_the_stored_skin(string stored, int position)
    {
        Preferences.SetString("selectedSkin", stored);
        var c = Open();
        Assert.Equal(position, c.skinCount);
        Assert.Equal("green", ShownButton(c));
    }

    /// <summary>
    /// The two rows sit on either side of Hero's price of 3000: equal coins are enough, one less is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(3000, true)]
    [InlineData(2999, false)]
    public void Buying_takes_the_price_only_when_the_coins_cover_it(int coins, bool bought)
    {
        Preferences.SetInt("totalSavedCoins", coins);
        var c = Open();
        c.ClickOnNextBtn();
        var cue = c.redButton!.GetComponent<NotEnoughCoins>()!;
        // Taken before the press, as the reference for both the shake and the return to place.
        var rest = c.redButton.GetComponent<RectTransform>()!.anchoredPosition;
        // a price the coins do not cover is shown in a dimmed button
        Assert.Equal(bought, c.redButton.GetComponent<Image>()!.color == Color.white);
        // The press must be accepted even when the button is dimmed; refusal shows as a shake, not
        // as a dead button.
        Assert.True(Press("BuyButton"));
        Assert.Equal(!bought, cue.shaking);
        Frames(8);
        Assert.Equal(!bought, c.redButton.GetComponent<RectTransform>()!.anchoredPosition != rest);
        // The added 0.1 s outweighs the fraction of a frame lost in the cast, so the shake is over
        // by the check.
        Frames((int)((NotEnoughCoins.ShakeSeconds + 0.1f) / Dt));
        Assert.Equal(rest, c.redButton.GetComponent<RectTransform>()!.anchoredPosition);

        // Holds in both cases: after a purchase this field still has the starting amount, while
        // the stored total and the shown balance have dropped to 0.
        Assert.Equal(coins, c.coins);
        if (bought)
        {
            Assert.Equal(0, Preferences.GetInt("totalSavedCoins"));
            // Ownership is stored under the character's name, whereas the selection stores the
            // skin's name. A purchase writes both and dresses the menu player at once, without a
            // separate select.
            Assert.Equal("ok", Preferences.GetString("Hero"));
            Assert.Equal("PamelaFrost-04", Preferences.GetString("selectedSkin"));
            Assert.Equal("PamelaFrost-04", menuPlayer.skeleton.Skin!.name);
            Assert.Equal("green", ShownButton(c));
            Assert.Equal("0", c.savedCoinsText!.text);
        }
        else
        {
            Assert.Equal(2999, Preferences.GetInt("totalSavedCoins"));
            Assert.Equal("", Preferences.GetString("Hero"));
            Assert.Equal("YoungBuck", Preferences.GetString("selectedSkin"));
            Assert.Equal("YoungBuck", menuPlayer.skeleton.Skin!.name);
            Assert.Equal("red", ShownButton(c));
            Assert.Equal("2999", c.savedCoinsText!.text);
        }
    }

    [Fact]
    public void A_bought_character_is_offered_for_selection_once_another_is_chosen()
    {
        Preferences.SetInt("totalSavedCoins", 5000);
        var c = Open();
        c.ClickOnNextBtn();
        c.ClickOnBuyBtn();
        c.ClickOnPreviousBtn();
        Assert.Equal("blue", ShownButton(c)); // Ranger is free, and no longer the selected one
        Assert.True(Press("SelectButton"));
        Assert.Equal("YoungBuck", Preferences.GetString("selectedSkin"));
        Assert.Equal("YoungBuck", menuPlayer.skeleton.Skin!.name);
        Assert.Equal("green", ShownButton(c));
        // A free character is usable because of its price text, so selecting it writes no
        // ownership key.
        Assert.False(Preferences.HasKey("Ranger"));

        c.ClickOnNextBtn();
        Assert.Equal("blue", ShownButton(c));
        // 5000 less the single price of 3000; selecting and paging cost nothing.
        Assert.Equal(2000, Preferences.GetInt("totalSavedCoins"));
    }

    [Fact]
    public void Prices_are_read_only_when_a_purchase_is_tried()
    {
        Preferences.SetInt("totalSavedCoins", 100000);
        var c = Open();
        // The texts are changed after opening but before paging, so each entry is judged when it
        // comes on show. "soon" is displayed as it stands, and since it gives no number, buying
        // must leave coins and ownership untouched.
        c.playerList[1].coins = "soon";
        c.playerList[2].coins = "FREE today";

        c.ClickOnNextBtn();
        Assert.Equal("red", ShownButton(c));
        Assert.Equal("soon", c.playerCoinsText!.text);
        c.ClickOnBuyBtn();
        Assert.Equal(100000, Preferences.GetInt("totalSavedCoins"));
        Assert.Equal("", Preferences.GetString("Hero"));

        c.ClickOnNextBtn();
        Assert.Equal("blue", ShownButton(c)); // "free" in any letter case
    }

    [Fact]
    public void The_preview_celebrates_once_then_idles_on_its_upper_track()
    {
        var c = Open();
        // Leaves a single choice, so the animation picked on selection is certain.
        c.animationList.Clear();
        c.animationList.Add("celebration");
        c.ClickOnSelectBtn();

        var track = c.playerAnimation!.AnimationState.GetCurrent(1)!;
        Assert.Equal("celebration", track.Animation.name);
        Assert.False(track.Loop);
        // Rounded up to cover the whole animation, plus two frames for the change to idle: a
        // length of 10.4 frames gives 11 + 2 = 13.
        int frames = (int)System.MathF.Ceiling(track.Animation.Duration / Dt) + 2;
        Frames(frames);
        var after = c.playerAnimation.AnimationState.GetCurrent(1)!;
        Assert.Equal("idle", after.Animation.name);
        Assert.True(after.Loop);
    }

    [Fact]
    public void The_balance_is_shown_anew_each_time_the_panel_opens()
    {
        Preferences.SetInt("totalSavedCoins", 700);
        var c = Open();
        Assert.Equal("700", c.savedCoinsText!.text);
        c.gameObject.SetActive(false);
        Preferences.SetInt("totalSavedCoins", 950);
        // No frame runs between this and the check, so the balance must be read again during
        // activation itself, on the same panel.
        c.gameObject.SetActive(true);
        Assert.Equal("950", c.savedCoinsText.text);
    }
}
