namespace Gravewood;

/// <summary>
/// One template of an effect for the scene being built, however many enemies and hazards ask for it:
/// its copies are made ahead and recycled, so a level holds one set of them, not one per enemy.
/// </summary>
internal static class TemplateCache
{
    static Scene? builtFor;
    static readonly Dictionary<string, GameObject> made = new();
    static readonly Dictionary<GameObject, int> uses = new();

    internal static GameObject Shared(string key, Func<GameObject> make)
    {
        var scene = SceneLoader.sceneForNewObjects;
        if (scene != builtFor)
        {
            made.Clear();
            uses.Clear();
            builtFor = scene;
        }
        if (made.TryGetValue(key, out var t) && !t.IsDestroyed) return t;
        return made[key] = make();
    }

    /// <summary>How many users a shared template has had in the scene being built, this one included.</summary>
    internal static int CountUse(GameObject template)
    {
        int n = uses.TryGetValue(template, out var k) ? k + 1 : 1;
        uses[template] = n;
        return n;
    }
}
