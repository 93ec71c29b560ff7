namespace Gravewood;

/// <summary>Reading the settings of a map object that every placeable type shares: linked markers and positive numbers.</summary>
static class MapObjects
{
    /// <summary>The marker an object property links, or null when the link is optional and absent.</summary>
    public static TiledObject? Marker(TiledMap map, TiledObject o, string property, bool required)
    {
        int id = o.properties.GetObjectId(property);
        if (id == 0)
        {
            if (required) throw LevelLoader.Refuse(map, o, $"a '{o.type}' needs an object property '{property}' linking its marker");
            return null;
        }
        return map.FindObject(id) ?? throw LevelLoader.Refuse(map, o, $"its '{property}' links object {id}, which is not in the map");
    }

    /// <summary>Where a marker stands along x: a point, or a shape's centre.</summary>
    public static float MarkerX(TiledObject m) => m.shape == TiledShape.Point ? m.position.X : m.center.X;

    public static float PositiveFloat(TiledMap map, TiledObject o, string property, float fallback)
    {
        if (!o.properties.Has(property)) return fallback;
        float v = o.properties.GetFloat(property, float.NaN);
        if (!(v > 0f) || float.IsInfinity(v)) throw LevelLoader.Refuse(map, o, $"its '{property}' must be a number above 0");
        return v;
    }
}
