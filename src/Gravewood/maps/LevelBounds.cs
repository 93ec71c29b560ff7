namespace Gravewood;

/// <summary>
/// The edges every level gets from its extents, so no map has to draw them: a wall at each end that the
/// player cannot pass, a pit under the lowest ground that ends a fall out of the level as any pit does,
/// and a level end reaching up to the walls' top, so that no jump clears it.
/// </summary>
public static class LevelBounds
{
    public const string Name = "LevelBounds";
    const float WallThickness = 2f;  // world units
    const float Headroom = 40f;      // units above the level's top that the walls and the level end reach: past any jump
    const float PitDrop = 2f;        // units below the lowest ground's underside where the pit begins
    const float PitDepth = 10f;      // deep enough that no fall crosses it within one physics step

    /// <summary>Bounds a level root whose ground spans <paramref name="left"/> to <paramref name="right"/>, whose
    /// lowest ground has its underside at <paramref name="lowestGround"/> and whose highest tile ends at <paramref name="top"/>.</summary>
    public static GameObject Add(Transform root, float left, float right, float lowestGround, float top)
    {
        float wallTop = top + Headroom;
        float pitTop = lowestGround - PitDrop;
        float bottom = pitTop - PitDepth;

        var bounds = new GameObject(Name);
        bounds.transform.SetParent(root, false);
        // on no layer the player's probes look for: he neither stands on these walls nor kicks off them
        bounds.layer = Layers.Default;
        bounds.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        Wall(bounds, left - WallThickness * 0.5f, bottom, wallTop);
        Wall(bounds, right + WallThickness * 0.5f, bottom, wallTop);

        var pit = GameObject.Instantiate(HazardTemplates.Pit(new Vector2(right - left + 2f * WallThickness, PitDepth)),
            Vector3.Zero, Quaternion.Identity, bounds.transform);
        pit.name = "Pit";
        pit.transform.localPosition = new Vector3((left + right) * 0.5f, pitTop - PitDepth * 0.5f, 0f);

        foreach (var end in root.GetComponentsInChildren<LevelClearedController>(true))
            ReachUp(end, wallTop);
        return bounds;
    }

    static void Wall(GameObject bounds, float x, float bottom, float top)
    {
        var box = bounds.AddComponent<BoxCollider2D>();
        box.size = new Vector2(WallThickness, top - bottom);
        box.offset = new Vector2(x, (top + bottom) * 0.5f);
    }

    // the flag keeps its place; only its trigger grows upwards to the walls' top
    static void ReachUp(LevelClearedController end, float top)
    {
        var box = end.GetComponent<BoxCollider2D>();
        if (box == null) return;
        float y = end.transform.position.Y;
        float bottom = y + box.offset.Y - box.size.Y * 0.5f;
        if (top <= bottom + box.size.Y) return;
        box.size = new Vector2(box.size.X, top - bottom);
        box.offset = new Vector2(box.offset.X, bottom - y + box.size.Y * 0.5f);
    }

    /// <summary>The underside of a map's lowest ground, solid or platform; the map's bottom when it has none.</summary>
    public static float LowestGround(TiledMap map)
    {
        float lowest = float.PositiveInfinity;
        foreach (var rect in map.solids) lowest = MathF.Min(lowest, rect.min.Y);
        foreach (var layer in map.tileLayers)
        {
            if (!layer.properties.GetBool("platform")) continue;
            for (int row = layer.height - 1; row >= 0; row--)
            {
                bool any = false;
                for (int x = 0; x < layer.width && !any; x++) any = layer.tiles[row * layer.width + x] != 0;
                if (!any) continue;
                lowest = MathF.Min(lowest, layer.height - row - 1 + layer.offset.Y);
                break;
            }
        }
        return float.IsPositiveInfinity(lowest) ? 0f : lowest;
    }
}
