using System.Collections.Generic;
using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine.Tests.Rendering;

/// <summary>A tight sprite (clear edges cut away at bake time, drawn as pieces) is drawn where the whole picture would be.</summary>
public class TightSpriteTests : EngineTest
{
    const float Ppu = 64f;
    static readonly SpriteAtlas atlas = Atlases.Create("tight-test", "tight-test.png", 256, 256, Ppu);
    // a 64 x 44 px picture of which the 40 x 30 px at (8, 10) are kept at (10, 20) in the image: a see-through
    // band of 10 rows on top of an opaque one of 20; its pivot is the whole picture's top-left corner
    static readonly Sprite layer = Tight();

    static Sprite Tight()
    {
        var s = atlas.AddRegion("layer", new Rect(10, 20, 40, 30), new Vector2(0f, 1f));
        s.trim = new Vector4(8, 4, 16, 10);
        s.pieces = new[] { new SpritePiece(new Rect(0, 0, 40, 10), false), new SpritePiece(new Rect(0, 10, 40, 20), true) };
        return s;
    }

    // the camera 10 units high over 720 px: 72 px a unit, the origin at the centre
    static Vector2 Draw(float x, float y) => new(640f + x * 72f, 360f - y * 72f);

    static SpriteRenderer Make(SpriteDrawMode mode = SpriteDrawMode.Simple, Vector2? size = null, bool flipX = false, float alpha = 1f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 0f, -10f);
        go.AddComponent<Camera>().orthographicSize = 5f;
        var r = new GameObject("layer").AddComponent<SpriteRenderer>();
        r.sprite = layer;
        r.drawMode = mode;
        r.size = size ?? Vector2.One;
        r.flipX = flipX;
        r.color = new Color(1f, 1f, 1f, alpha);
        Frames(1);
        return r;
    }

    /// <summary>Every quad drawn from the atlas: its item's opacity, its top-left and bottom-right corners and texture corners.</summary>
    static List<(bool opaque, Vector2 tl, Vector2 br, Vector2 uvTl, Vector2 uvBr)> Quads()
    {
        var list = DrawList.Current;
        var quads = new List<(bool, Vector2, Vector2, Vector2, Vector2)>();
        for (int i = 0; i < list.itemCount; i++)
        {
            var it = list.items[i];
            if (it.kind != DrawKind.Triangles || it.textureId != atlas.textureId) continue;
            for (int v = it.first; v < it.first + it.count; v += 6)
                quads.Add((it.opaque, list.vertices[v].position, list.vertices[v + 2].position, list.vertices[v].uv, list.vertices[v + 2].uv));
        }
        return quads;
    }

    static void Near(Vector2 want, Vector2 got)
    {
        Assert.True(Vector2.Distance(want, got) < 1e-3f, $"expected {want}, got {got}");
    }

    [Fact]
    public void The_pieces_lie_where_the_whole_picture_has_them_opaque_first()
    {
        Make();
        var q = Quads();
        Assert.Equal(2, q.Count);
        // the opaque band: picture rows 20..40 from the top, columns 8..48
        Assert.True(q[0].opaque);
        Near(Draw(8 / Ppu, -20 / Ppu), q[0].tl);
        Near(Draw(48 / Ppu, -40 / Ppu), q[0].br);
        Near(new Vector2(10 / 256f, 30 / 256f), q[0].uvTl);
        Near(new Vector2(50 / 256f, 50 / 256f), q[0].uvBr);
        Assert.False(q[1].opaque);
        Near(Draw(8 / Ppu, -10 / Ppu), q[1].tl);
        Near(Draw(48 / Ppu, -20 / Ppu), q[1].br);
        Assert.Equal(new Vector2(1f, 44f / 64f), layer.size);
    }

    [Fact]
    public void A_mirrored_sprite_mirrors_its_pieces_and_a_see_through_tint_blends_them_all()
    {
        Make(flipX: true, alpha: 0.5f);
        var q = Quads();
        Assert.Equal(2, q.Count);
        Assert.All(q, x => Assert.False(x.opaque));
        // mirrored about the pivot: columns 8..48 land at -48..-8, the texture's right edge on the left
        var xs = new[] { q[0].tl.X, q[0].br.X };
        System.Array.Sort(xs);
        Near(new Vector2(Draw(-48 / Ppu, 0).X, Draw(-8 / Ppu, 0).X), new Vector2(xs[0], xs[1]));
        Near(Draw(-48 / Ppu, -10 / Ppu), q[0].tl);
        Near(new Vector2(50 / 256f, 20 / 256f), q[0].uvTl);
    }

    [Fact]
    public void A_tiled_run_cuts_the_pieces_of_its_last_tile()
    {
        // two and a half pictures side by side: the last is cut half way, at column 32 of 64
        Make(SpriteDrawMode.Tiled, new Vector2(2.5f, 44f / 64f));
        var q = Quads();
        Assert.Equal(6, q.Count);
        Assert.True(q[0].opaque && q[1].opaque && q[2].opaque && !q[3].opaque);
        Near(Draw(1f + 8 / Ppu, -20 / Ppu), q[1].tl);
        Near(Draw(2.5f, -40 / Ppu), q[2].br);
        // the cut piece shows columns 8..32 of its 40: the texture is cut with it
        Near(new Vector2((10 + 24) / 256f, 50 / 256f), q[2].uvBr);
    }
}
