using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>A loaded (or loading) scene: its build index, its name and its root objects.</summary>
public sealed class Scene
{
    public readonly int buildIndex;
    public readonly string name;
    internal readonly List<GameObject> roots = new();

    /// <summary>True once the scene runs: its objects wake and take part in the frame.</summary>
    public bool isLoaded { get; internal set; }

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>What a background scene load reports while it runs.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>From 0 to 1; 1 once the scene has been switched to.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false, a finished load waits (at 0.9) before replacing the running scene.</summary>
    public bool allowSceneActivation = true;

    internal Scene? scene;
    internal IEnumerator<float>? steps;
}
