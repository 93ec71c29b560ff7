/*
 * Pins down the character roster that PlayerSelectModel builds: its order, names and prices, and
 * the lookup of a skin by name. Prices are strings, with "free" for the first entry and whole
 * numbers for the rest.
 */
using System.Linq;

namespace Gravewood.Tests.Core;

public class PlayerSelectModelTests
{
    [Fact]
    public void The_roster_has_thirteen_characters_starting_with_the_free_default()
    {
        var list = new PlayerSelectModel().FillPlayerList();
        Assert.Equal(13, list.Count);
        Assert.Equal(("Ranger", "YoungBuck", "free"), (list[0].PlayerName, list[0].PlayerSkinName, list[0].Coins));
        Assert.Equal(Constants.DEFAULT_SKIN, list[0].playerSkinName);
        Assert.Equal(("Frank", "TruckMatthews", "1500"), (list[12].PlayerName, list[12].PlayerSkinName, list[12].Coins));
        Assert.Equal(13, list.Select(p => p.playerSkinName).Distinct().Count());
        Assert.Equal(13, list.Select(p => p.playerName).Distinct().Count());
        // The first entry is skipped because its price, "free", does not parse as a number.
        Assert.All(list.Skip(1), p => Assert.True(int.TryParse(p.coins, out int c) && c > 0));
        var prices = list.GroupBy(p => p.coins).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(2, prices["1000"]);
        Assert.Equal(2, prices["2000"]);
        Assert.Equal(2, prices["500"]);
    }

    [Fact]
    public void Each_call_builds_a_fresh_list()
    {
        var model = new PlayerSelectModel();
        var a = model.FillPlayerList();
        // Written to the first list and then looked for in a second one; if the two calls shared
        // entries, "5" would show up there.
        a[0].Coins = "5";
        Assert.Equal("free", model.FillPlayerList()[0].coins);
    }

    /// <summary>
    /// "PamelaFrost-02" stands at 7, before "PamelaFrost" at 9, so a match on the beginning of the
    /// name would give the wrong position. Another case or a trailing space gives -1.
    /// </summary>
    [Theory]
    [InlineData("PamelaFrost", 9)]
    [InlineData("PamelaFrost-02", 7)]
    [InlineData("YoungBuck", 0)]
    [InlineData("pamelafrost", -1)]
    [InlineData("PamelaFrost ", -1)]
    public void Skins_are_found_by_exact_name(string skin, int position)
    {
        Assert.Equal(position, PlayerSelectModel.IndexOfSkin(new PlayerSelectModel().FillPlayerList(), skin));
    }
}
