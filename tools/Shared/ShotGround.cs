using System.Numerics;
using Gravewood;
using Gravewood.Engine;
using Gravewood.Engine.Physics;
using Gravewood.Engine.Rendering;
using Layers = Gravewood.Layers;

/// <summary>The stretch of forest floor the screenshot tours stand their scenes on (linked into each tour).</summary>
static class ShotGround
{
    const float Depth = 4f; // world units

    /// <summary>Solid ground from <paramref name="x0"/> to <paramref name="x1"/> with its top at <paramref name="top"/>.</summary>
    public static void Ground(float x0, float x1, float top)
    {
        var go = new GameObject("Ground") { tag = Constants.GROUND_TAG, layer = Layers.Ground };
        go.transform.position = new Vector3((x0 + x1) * 0.5f, top - Depth * 0.5f, 0f);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().size = new Vector2(x1 - x0, Depth);
        Tiles(go, "forest/tile/ground_mid", new Vector2(x1 - x0, Depth - 1f), -0.5f);
        Tiles(go, "forest/tile/ground_top", new Vector2(x1 - x0, 1f), Depth * 0.5f - 0.5f);
    }

    static void Tiles(GameObject ground, string region, Vector2 size, float y)
    {
        var part = new GameObject(region);
        part.transform.SetParent(ground.transform, false);
        part.transform.localPosition = new Vector3(0f, y, 0f);
        var r = part.AddComponent<SpriteRenderer>();
        r.sprite = Atlases.GetSprite(region);
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = size;
    }
}
