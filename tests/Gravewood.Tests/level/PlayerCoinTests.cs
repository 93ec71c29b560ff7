/*
 * Runs the full player from PlayerTestBase through a row of coins and checks the level manager's
 * counts. The scene settles first, so the row has laid its coins and reported them before he
 * moves.
 */
using System.Linq;
using System.Numerics;
using Gravewood.Engine;
using Gravewood.Tests.Players;

namespace Gravewood.Tests.Level;

/// <summary>The real player running through coins: every collider he has, and each coin counted once.</summary>
public class PlayerCoinTests : PlayerTestBase
{
    [Fact]
    public void Running_through_a_row_takes_every_coin_once_and_leaves_one_above_his_reach()
    {
        var scene = new PlayerScene(new Vector3(0f, 0.5f, 0f));
        CoinTemplates.AddCoinPools(scene.pooler);
        // Five coins at x 3, 4.5, 6, 7.5 and 9, so passing x 13 below is well clear of the last.
        var row = CoinTemplates.CoinRow(new Vector3(3f, 1f, 0f), 5, 1.5f, false);
        // Hangs over the middle of the row at height 6, so he passes underneath it on the way.
        var high = GameObject.Instantiate(CoinTemplates.Coin(), new Vector3(5f, 6f, 0f), Quaternion.Identity);
        scene.Settle();

        scene.HoldStick(1f);
        scene.Until(() => scene.Position.X > 13f);
        scene.HoldStick(0f);
        scene.Frames(4);

        Assert.Equal(5, scene.manager.coinsGained);
        Assert.Equal(5, scene.manager.currentLevelCoinNumber);
        Assert.Empty(row.GetComponentsInChildren<CoinController>());
        Assert.False(high.IsDestroyed);
    }
}
