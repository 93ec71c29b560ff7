using System;
using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>
/// Scenes by build index. A scene is made by its registered builder, which yields its progress
/// (0 to 1) between steps of work; a load at once runs every step, a background load one step a frame
/// while the running scene goes on. A load asked for during a frame takes effect at its end.
/// </summary>
public static class SceneLoader
{
    /// <summary>Builds a scene: creates its objects (they land in the scene being built) and yields progress.</summary>
    public delegate IEnumerable<float> Builder(Scene scene);

    static readonly Dictionary<int, (string name, Builder build)> builders = new();
    static Scene? building;
    static int pendingLoad = -1;
    static SceneLoadOperation? background;

    /// <summary>Objects kept across loads with <see cref="GameObject.DontDestroyOnLoad"/>.</summary>
    internal static Scene Persistent { get; private set; } = NewPersistent();

    public static Scene? activeScene { get; private set; }
    /// <summary>True while a background load builds its scene a step a frame (or waits to switch to it).</summary>
    public static bool isLoading => background != null;
    public static int sceneCountInBuildSettings => builders.Count;

    /// <summary>Raised after a scene has been switched to and its objects woke.</summary>
    public static event Action<Scene>? sceneLoaded;

    static Scene NewPersistent() => new(-1, "DontDestroyOnLoad") { isLoaded = true };

    public static void Register(int buildIndex, string name, Builder build) => builders[buildIndex] = (name, build);

    /// <summary>The scene new objects go to: the one being built, else the running one.</summary>
    public static Scene sceneForNewObjects => SceneForNewObjects;

    /// <summary>Where new objects go: the scene being built, else the running one (a bare one is made for tests and tools).</summary>
    internal static Scene SceneForNewObjects
    {
        get
        {
            if (building != null) return building;
            if (activeScene == null)
            {
                activeScene = new Scene(-1, "Untitled") { isLoaded = true };
            }
            return activeScene;
        }
    }

    /// <summary>Replaces the running scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        Require(buildIndex);
        pendingLoad = buildIndex;
    }

    /// <summary>Builds and switches to a scene right now (start-up, tests).</summary>
    public static void LoadSceneNow(int buildIndex)
    {
        var scene = Begin(buildIndex, out var steps);
        building = scene;
        try { foreach (var _ in steps) { } }
        finally { building = null; }
        Switch(scene);
    }

    /// <summary>Builds a scene a step a frame; switches to it when done (and allowed).</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var scene = Begin(buildIndex, out var steps);
        background = new SceneLoadOperation { scene = scene, steps = steps.GetEnumerator() };
        return background;
    }

    static Scene Begin(int buildIndex, out IEnumerable<float> steps)
    {
        var (name, build) = Require(buildIndex);
        var scene = new Scene(buildIndex, name);
        // the builder runs lazily: its objects must land in the new scene, not the running one
        building = scene;
        try { steps = build(scene); }
        finally { building = null; }
        return scene;
    }

    static (string, Builder) Require(int buildIndex)
        => builders.TryGetValue(buildIndex, out var b) ? b : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");

    /// <summary>Frame step 6: one step of a background load, then a pending load.</summary>
    internal static void ProcessPending()
    {
        if (background is { } op)
        {
            if (op.steps != null)
            {
                building = op.scene;
                bool more;
                try
                {
                    more = op.steps.MoveNext();
                    if (more) op.progress = Math.Clamp(op.steps.Current, 0f, 1f) * 0.9f;
                }
                finally { building = null; }
                if (!more)
                {
                    op.steps.Dispose();
                    op.steps = null;
                    op.progress = 0.9f;
                }
            }
            if (op.steps == null && op.allowSceneActivation)
            {
                background = null;
                Switch(op.scene!);
                op.progress = 1f;
                op.isDone = true;
            }
        }
        if (pendingLoad >= 0)
        {
            int index = pendingLoad;
            pendingLoad = -1;
            background = null;
            LoadSceneNow(index);
        }
    }

    static void Switch(Scene next)
    {
        var old = activeScene;
        if (old != null)
        {
            old.isLoaded = false;
            for (int i = old.roots.Count - 1; i >= 0; i--)
                if (i < old.roots.Count) Lifecycle.DestroyNow(old.roots[i]);
            FrameLoop.ForgetScene();
        }
        activeScene = next;
        next.isLoaded = true;
        var roots = next.roots.ToArray();
        foreach (var r in roots) Lifecycle.Reconcile(r);
        sceneLoaded?.Invoke(next);
    }

    /// <summary>The running scene's roots (null with none); the persistent ones come after them.</summary>
    internal static List<GameObject>? ActiveRoots => activeScene?.roots;

    /// <summary>The roots of the running scene and of the persistent objects.</summary>
    internal static IEnumerable<GameObject> LiveRoots()
    {
        if (activeScene != null)
            for (int i = 0; i < activeScene.roots.Count; i++) yield return activeScene.roots[i];
        for (int i = 0; i < Persistent.roots.Count; i++) yield return Persistent.roots[i];
    }

    /// <summary>Drops every scene and object (tests and a fresh headless run start here).</summary>
    public static void Reset(bool keepBuilders = false)
    {
        if (activeScene != null)
            for (int i = activeScene.roots.Count - 1; i >= 0; i--)
                if (i < activeScene.roots.Count) Lifecycle.DestroyNow(activeScene.roots[i]);
        for (int i = Persistent.roots.Count - 1; i >= 0; i--)
            if (i < Persistent.roots.Count) Lifecycle.DestroyNow(Persistent.roots[i]);
        activeScene = null;
        Persistent = NewPersistent();
        building = null;
        pendingLoad = -1;
        background = null;
        sceneLoaded = null;
        if (!keepBuilders) builders.Clear();
    }
}
