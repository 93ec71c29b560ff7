/*
 * Compares Overlap2D.Test with the physics library's own overlap test on many random pairs of
 * shapes, then pins down circle against box with placements worked out by hand. The random test
 * allows a small share of differences, while the hand-made cases must match exactly and in both
 * argument orders.
 */
using System;
using Gravewood.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Gravewood.Engine.Tests.Physics;

/// <summary>Our allocation-free overlap test must agree with the library's own (up to its thin skin).</summary>
public class OverlapTests
{
    static Shape[] Shapes() => new Shape[]
    {
        new CircleShape(0.4f, 1f),
        new PolygonShape(PolygonTools.CreateRectangle(0.6f, 0.2f), 1f),
        new PolygonShape(new Vertices(new[] { new AVec(-0.5f, -0.3f), new AVec(0.6f, -0.2f), new AVec(0f, 0.7f) }), 1f),
        new EdgeShape(new AVec(-0.8f, 0f), new AVec(0.8f, 0.1f)),
        new ChainShape(new Vertices(new[] { new AVec(-1f, 0f), new AVec(0f, 0.3f), new AVec(1f, 0f) }), false),
    };

    [Fact]
    public void Agrees_with_the_library_on_random_placements()
    {
        // The fixed seed repeats the same placements on each run, so a failure can be reproduced.
        var rng = new System.Random(3);
        var shapes = Shapes();
        int tested = 0, disagree = 0; var why = new System.Collections.Generic.List<string>();
        for (int n = 0; n < 4000; n++)
        {
            var a = shapes[rng.Next(shapes.Length)];
            var b = shapes[rng.Next(shapes.Length)];
            // The word "or" joins patterns here, so each side is checked for both line types
            // before && combines them.
            if (a is EdgeShape or ChainShape && b is EdgeShape or ChainShape) continue; // lines never trigger lines
            // Centres fall between -1 and 1 and angles cover just over a full turn, close enough
            // for both hits and misses.
            var xa = new ATransform(new AVec((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 6.3));
            var xb = new ATransform(new AVec((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 6.3));
            // A chain has one child per segment, two for the three points above, and each is
            // compared by itself.
            for (int ca = 0; ca < a.ChildCount; ca++)
                for (int cb = 0; cb < b.ChildCount; cb++)
                {
                    // Counts child pairs, not placements. The limit below is one in 500 of this:
                    // with 5000 pairs, fewer than 10 may differ.
                    tested++;
                    bool lib = Collision.TestOverlap(a, ca, b, cb, ref xa, ref xb);
                    bool ours = Overlap2D.Test(a, ca, xa, b, cb, xb);
                    if (lib != ours) { disagree++; why.Add($"{a.GetType().Name}-{b.GetType().Name} lib={lib}"); }
                }
        }
        // only grazing corners may differ (we round them a little less)
        Assert.True(disagree < tested / 500, $"{disagree} of {tested} disagree: " + string.Join(", ", System.Linq.Enumerable.Distinct(why)));
    }

    /// <summary>
    /// The box has half sizes 0.6 and 0.3 and the circle a radius of 0.4. At (0.85, 0.5) the corner
    /// is about 0.32 away, a hit; at (0.95, 0.6) it is about 0.46 away, a miss.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f, true)]   // centre inside the box
    [InlineData(0.95f, 0.0f, true)]  // circle reaches the side
    [InlineData(1.05f, 0.0f, false)]
    [InlineData(0.85f, 0.5f, true)]  // near the corner, within the radius
    [InlineData(0.95f, 0.6f, false)] // off the corner, beyond the radius
    public void Circle_against_a_box(float x, float y, bool expected)
    {
        var box = new PolygonShape(PolygonTools.CreateRectangle(0.6f, 0.3f), 1f);
        var circle = new CircleShape(0.4f, 1f);
        var xb = new ATransform(AVec.Zero, 0f);
        var xc = new ATransform(new AVec(x, y), 0f);
        Assert.Equal(expected, Overlap2D.Test(circle, 0, xc, box, 0, xb));
        Assert.Equal(expected, Overlap2D.Test(box, 0, xb, circle, 0, xc));
    }
}
