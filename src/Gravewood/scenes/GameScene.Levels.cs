/*
 * Supplies the game scene's levels: drawn ones come from LevelCatalogue, while StandInLevel
 * assembles a flat one in code. Its positions are local to the level root, with the level running
 * from x = 0 to x = length and the floor reaching LeadIn beyond both ends. TiledSprite draws the
 * two ground strips.
 */
using Gravewood.Engine.Audio;
using Gravewood.Engine.Rendering;
using static Gravewood.UiKit;

namespace Gravewood;

// The game scene's level lists: the levels drawn in content; and flat levels that tests, benchmarks and tools build
// for themselves.
public static partial class GameScene
{
    /// <summary>The levels drawn in content/levels, in level order.</summary>
    public static List<GameObject> ContentLevels(WORLDS world, Transform parent) => LevelCatalogue.Levels(world, parent);

    /// <summary>One flat level root: its start marker first, its counts, a floor and (unless asked not to) a level end.</summary>
    public static GameObject StandInLevel(string name, Transform? parent, WORLDS world, float length, int coins, int enemies, bool withEnd = true)
    {
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        var start = new GameObject("StartPosition");
        start.transform.SetParent(root.transform, false);
        start.transform.localPosition = new Vector3(2f, FloorTop, 0f);
        var env = root.AddComponent<EnvoirentmentController>();
        env.coinsNumber = coins;
        env.enemiesNumber = enemies;
        // Starts LeadIn left of zero, so the width adds LeadIn twice to reach length + LeadIn on
        // the right.
        env.bounds = new Rect(-LeadIn, 0f, length + 2f * LeadIn, FloorTop + 2f * CameraSize);

        // Any world other than Castle gets the forest art.
        string atlas = world == WORLDS.Castle ? "castle" : "forest";
        string top = world == WORLDS.Castle ? "tile/stone_top" : "tile/ground_top";
        string body = world == WORLDS.Castle ? "tile/stone_mid" : "tile/ground_mid";
        var floor = new GameObject("Floor") { tag = Constants.GROUND_TAG, layer = Layers.Ground };
        floor.transform.SetParent(root.transform, false);
        // The strip is 1 unit high and placed by its centre, so half a unit down puts its top edge
        // at FloorTop.
        floor.transform.localPosition = new Vector3(length * 0.5f, FloorTop - 0.5f, 0f);
        TiledSprite(floor, atlas + "/" + top, new Vector2(length + 2f * LeadIn, 1f), 0);
        var under = new GameObject("Under");
        under.transform.SetParent(floor.transform, false);
        // the ground goes down to the level's bottom edge, which the camera never looks past
        under.transform.localPosition = new Vector3(0f, -0.5f - (FloorTop - 1f) * 0.5f, 0f);
        // Fills from y = 0 up to the strip's underside. With FloorTop at 3 it is 2 high and sits
        // 1.5 below the floor's centre at 2.5, so it spans 0 to 2.
        TiledSprite(under, atlas + "/" + body, new Vector2(length + 2f * LeadIn, FloorTop - 1f), 0);
        floor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        // Must match the size of the tiled strip above, or the player would stand off the visible
        // ground. The lower strip is only drawn and has no collider.
        floor.AddComponent<BoxCollider2D>().size = new Vector2(length + 2f * LeadIn, 1f);

        if (!withEnd)
        {
            // The same bounds as a level with an end, so leaving the end out does not change the
            // room to move in.
            LevelBounds.Add(root.transform, 0f, length + EndRoom, FloorTop - 1f, FloorTop + EndHeight);
            return root;
        }
        var end = new GameObject("LevelEnd");
        end.transform.SetParent(root.transform, false);
        end.transform.localPosition = new Vector3(length, FloorTop + 1.5f, 0f);
        var endSprite = end.AddComponent<SpriteRenderer>();
        endSprite.sprite = Atlases.GetSprite(atlas + "/level_end/" + (world == WORLDS.Castle ? "door" : "flag"));
        endSprite.sortingOrder = 1;
        var endBody = end.AddComponent<Rigidbody2D>();
        endBody.bodyType = RigidbodyType2D.Static;
        var trigger = end.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(1.5f, EndHeight);
        // A trigger reports the touch without blocking, so the player can walk into the end.
        trigger.isTrigger = true;
        end.AddComponent<LevelClearedController>();
        var goal = end.AddComponent<Goal>();
        goal.color = new Color(1f, 0.9f, 0.45f, 1f);
        LevelBounds.Add(root.transform, 0f, length + EndRoom, FloorTop - 1f, FloorTop + EndHeight);
        return root;
    }

    /// <summary>
    /// Tiled mode repeats the sprite across the size instead of stretching it, so a floor of any
    /// length keeps its tile scale.
    /// </summary>
    static void TiledSprite(GameObject go, string sprite, Vector2 size, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Atlases.GetSprite(sprite);
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = size;
        r.sortingOrder = order;
    }
}
