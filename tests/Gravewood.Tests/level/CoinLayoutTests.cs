/*
 * Checks where generated coins end up: rows laid from a starting point, trails dropped behind a
 * moving marker, and trail templates that walk a path by themselves. Each test builds the
 * generator, runs frames so it can lay its coins, then compares the coins under it with expected
 * positions in order. The level manager's coin total from CoinScene shows the difference between
 * the two kinds: a row adds its count, a trail adds nothing.
 */
using System;
using System.Linq;
using System.Numerics;
using Gravewood.Engine;

namespace Gravewood.Tests.Level;

public class CoinLayoutTests : CoinScene
{
    /// <summary>
    /// Reads the direct children in child order, so a comparison checks the order of laying as well
    /// as the places. With onlyCoins set, children without a CoinController are left out.
    /// </summary>
    static float[] ChildXs(GameObject parent, bool onlyCoins = true)
    {
        var xs = new System.Collections.Generic.List<float>();
        for (int i = 0; i < parent.transform.childCount; i++)
        {
            var child = parent.transform.GetChild(i).gameObject;
            if (!onlyCoins || child.GetComponent<CoinController>() != null) xs.Add(child.transform.position.X);
        }
        return xs.ToArray();
    }

    [Theory]
    [InlineData(3, 2f, false, new[] { 10f, 12f, 14f })]
    [InlineData(3, 2f, true, new[] { 10f, 8f, 6f })]
    [InlineData(1, 5f, false, new[] { 10f })]
    [InlineData(0, 2f, false, new float[0])]
    public void A_row_lays_its_coins_from_the_generator_and_reports_its_count_first(int coinNumber, float distance, bool isLeft, float[] expectedX)
    {
        // Starting from 4 shows that the row adds to the total instead of replacing it: 4 + 3
        // gives 7, and an empty row leaves 4.
        sceneManger.currentLevelCoinNumber = 4; // the level's own count
        // The generator stands at z 7 on purpose, while the coins below must lie at z 0.
        var row = CoinTemplates.CoinRow(new Vector3(10f, 3f, 7f), coinNumber, distance, isLeft);
        Frames(1);

        Assert.Equal(expectedX, ChildXs(row));
        foreach (var coin in row.GetComponentsInChildren<CoinController>())
        {
            Assert.Equal(3f, coin.transform.position.Y);
            Assert.Equal(0f, coin.transform.position.Z);
            Assert.Same(row.transform, coin.transform.parent);
        }
        Assert.Equal(4 + coinNumber, sceneManger.currentLevelCoinNumber);
    }

    [Fact]
    public void A_trail_takes_a_coin_every_quarter_second_until_its_marker_is_removed()
    {
        var marker = new GameObject("Marker");
        var trail = new GameObject("Trail");
        var creator = trail.AddComponent<CircleShapeCreator>();
        creator.coinObject = CoinTemplates.Coin();
        creator.coinGenerator = marker;

        // the marker walks right at 4 units a second and is removed after 1.1 s
        for (int frame = 0; frame < 64 * 3; frame++)
        {
            float t = frame * Dt;
            // Removal is tested first, so the position is never written to a marker that has been
            // destroyed.
            if (t >= 1.1f && !marker.IsDestroyed) GameObject.Destroy(marker);
            else if (!marker.IsDestroyed) marker.transform.position = new Vector3(4f * t, 1f, 0f);
            Frames(1);
        }

        // Coins fall at 0, 0.25, 0.5, 0.75 and 1 s, where 4 * t gives 0 to 4; the next at 1.25 s
        // would come after the marker is gone. Steps of 1/64 s are exact in binary, so no
        // tolerance is needed.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, ChildXs(trail));
        Assert.Equal(0, sceneManger.currentLevelCoinNumber); // trail coins add nothing to the total
    }

    /// <summary>
    /// Each row holds the path, whether it closes, the wanted spacing, and the expected x and y of
    /// the coins in laying order.
    /// </summary>
    public static TheoryData<Vector3[], bool, float, float[][]> Trails => new()
    {
        // an open line 4 long, a coin a unit: both ends get one
        { new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0) }, false, 1f,
          new[] { new[] { 0f, 0f }, new[] { 1f, 0f }, new[] { 2f, 0f }, new[] { 3f, 0f }, new[] { 4f, 0f } } },
        // a closed square 8 round, two units apart: four coins, the first not repeated
        { new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0), new Vector3(0, 2, 0) }, true, 2f,
          new[] { new[] { 0f, 0f }, new[] { 2f, 0f }, new[] { 2f, 2f }, new[] { 0f, 2f } } },
        // spacing that does not divide the length is evened out: 3 units at about 1.2 makes 3 steps
        { new[] { new Vector3(0, 5, 0), new Vector3(0, 8, 0) }, false, 1.2f,
          new[] { new[] { 0f, 5f }, new[] { 0f, 6f }, new[] { 0f, 7f }, new[] { 0f, 8f } } },
    };

    [Theory]
    [MemberData(nameof(Trails))]
    public void A_trail_template_walks_its_path_and_leaves_evenly_spaced_coins(Vector3[] path, bool closed, float spacing, float[][] expected)
    {
        var trail = CoinTemplates.CoinTrail(path, closed, spacing);
        // The coins appear while the marker walks, so the test waits out the whole walk before
        // counting.
        Seconds(6f);

        var coins = trail.GetComponentsInChildren<CoinController>().Select(c => c.transform.position).ToArray();
        Assert.Equal(expected.Length, coins.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i][0], coins[i].X, 3);
            Assert.Equal(expected[i][1], coins[i].Y, 3);
        }
        // The marker has to be gone once the path is done, since a trail goes on laying coins
        // while its marker lives.
        Assert.Null(GameObject.Find("CoinTrailMarker"));
    }
}
