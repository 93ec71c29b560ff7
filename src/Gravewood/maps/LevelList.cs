namespace Gravewood;

/// <summary>
/// The level roots of a world in level order (list position = level index). A level read from content is
/// built the first time it is asked for, so entering a level builds that one map, not the whole world.
/// </summary>
public sealed class LevelList
{
    readonly GameObject?[] roots;
    readonly Func<int, GameObject>? build;
    Action<GameObject>? whenBuilt;

    /// <summary>Levels already built (stand-ins made by tests and tools).</summary>
    public LevelList(IReadOnlyList<GameObject> built)
    {
        roots = new GameObject?[built.Count];
        for (int i = 0; i < roots.Length; i++) roots[i] = built[i];
    }

    /// <summary><paramref name="count"/> levels, level i made by <paramref name="build"/>(i) when first asked for.</summary>
    public LevelList(int count, Func<int, GameObject> build)
    {
        roots = new GameObject?[count];
        this.build = build;
    }

    public int Count => roots.Length;

    /// <summary>The root of level <paramref name="index"/>, built now if it was not yet.</summary>
    public GameObject this[int index]
    {
        get
        {
            var root = roots[index];
            if (root != null) return root;
            root = build!(index);
            roots[index] = root;
            whenBuilt?.Invoke(root);
            return root;
        }
    }

    /// <summary>The root of level <paramref name="index"/> if it is built, else null.</summary>
    public GameObject? BuiltAt(int index) => roots[index];

    /// <summary>Runs <paramref name="action"/> on every level built so far and on each one built later.</summary>
    public void WhenBuilt(Action<GameObject> action)
    {
        whenBuilt += action;
        foreach (var root in roots)
            if (root != null) action(root);
    }
}
