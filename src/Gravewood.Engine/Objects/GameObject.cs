using System;
using System.Collections.Generic;
using System.Numerics;

namespace Gravewood.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, a transform, components and children.
/// Objects made while no scene is being built belong to the running scene; templates belong to none
/// and never run until copied with <see cref="Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    int _layer;
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // colliders take the new layer's filter at the next physics step
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    internal Scene? scene;
    bool _activeSelf = true;
    internal bool destroyed;
    internal bool pendingDestroy;

    /// <summary>
    /// On a template: a copy removed whole is used again for a later copy, put back exactly as a new one
    /// would be made, so short-lived effects allocate nothing once warm. Keep no reference to such a copy
    /// after its removal (the object may be the template's next copy), or keep its <see cref="life"/> with it.
    /// </summary>
    public bool recycleCopies;
    internal Recycled? recycled;            // on a recycling template's copy: what it was made of
    internal Stack<Recycled>? spareCopies;  // on the template: removed copies waiting
    internal string? refusedWhy;            // on the template: why its copies cannot be recycled

    /// <summary>
    /// Counts the times a recycled copy has been handed out again: a reference kept together with the life it
    /// was taken in still means that copy only while the two agree (<see cref="IsSameLife"/>).
    /// </summary>
    public int life { get; private set; }

    /// <summary>True while this is still the copy of <paramref name="lifeTaken"/> and it has not been removed.</summary>
    public bool IsSameLife(int lifeTaken) => !destroyed && life == lifeTaken;

    /// <summary>Makes <paramref name="count"/> copies ahead for a recycling template (while a level loads, not in play).</summary>
    public void PrepareCopies(int count)
    {
        if (!IsTemplate) throw new InvalidOperationException($"'{name}' is not a template: only a template's copies are made ahead");
        recycleCopies = true;
        Recycled.Prepare(this, count);
    }

    /// <summary>A removed copy starting again as a new copy of <paramref name="source"/> (see Recycled).</summary>
    internal void ResetAsCopyOf(GameObject source)
    {
        name = source.name;
        tag = source.tag;
        layer = source.layer;
        _activeSelf = true;
        destroyed = pendingDestroy = false;
        life++;
        scene = null;
        recycled = null;
        components.Clear();
        components.Add(transform);
        transform.ResetForCopy();
    }

    public GameObject(string name = "GameObject") : this(name, SceneLoader.SceneForNewObjects) { }

    GameObject(string name, Scene? scene)
    {
        this.name = name;
        this.scene = scene;
        transform = new Transform { owner = this };
        components.Add(transform);
        scene?.roots.Add(this);
    }

    /// <summary>A template ("prefab"): it belongs to no scene, so none of its components run.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public Scene? Scene => scene;
    public bool activeSelf => _activeSelf;
    public bool IsDestroyed => destroyed;
    public bool IsTemplate => scene == null;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when the object takes part in the frame: in a running scene, not removed, active.</summary>
    internal bool IsLive => scene != null && scene.isLoaded && !destroyed && activeInHierarchy;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        bool wasLive = IsLive;
        _activeSelf = value;
        bool isLive = IsLive;
        if (wasLive != isLive) Lifecycle.Reconcile(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (c.owner != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.owner.name}'");
        c.owner = this;
        components.Add(c);
        if (IsLive) Lifecycle.ReconcileComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        var newParent = transform.parent;
        var newScene = newParent == null ? scene : newParent.gameObject.scene;
        bool wasRoot = scene != null && scene.roots.Contains(this);
        if (newParent != null && wasRoot) scene!.roots.Remove(this);
        if (newParent == null && newScene != null && !newScene.roots.Contains(this)) newScene.roots.Add(this);
        if (newScene != scene) MoveToScene(newScene);
        else Lifecycle.Reconcile(this);
    }

    void MoveToScene(Scene? target)
    {
        bool wasLive = IsLive;
        SetSceneRecursive(target);
        bool isLive = IsLive;
        if (wasLive != isLive) Lifecycle.Reconcile(this);
    }

    void SetSceneRecursive(Scene? target)
    {
        scene = target;
        foreach (var c in transform.children) c.gameObject.SetSceneRecursive(target);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (root.scene == SceneLoader.Persistent) return;
        root.scene?.roots.Remove(root);
        SceneLoader.Persistent.roots.Add(root);
        root.SetSceneRecursive(SceneLoader.Persistent);
    }

    // ----- finding -----

    /// <summary>The first active object with this exact name in the running scenes.</summary>
    public static GameObject? Find(string name) => FindLive(HasName, name);

    // the tests are static and take their word as an argument: a search in play allocates nothing
    static readonly Func<GameObject, string, bool> HasName = static (o, n) => o.name == n;
    static readonly Func<GameObject, string, bool> HasTag = static (o, t) => o.tag == t;

    static GameObject? FindLive(Func<GameObject, string, bool> match, string word)
    {
        var roots = SceneLoader.ActiveRoots;
        if (roots != null)
            for (int i = 0; i < roots.Count; i++)
                if (FindIn(roots[i], match, word) is { } found) return found;
        roots = SceneLoader.Persistent.roots;
        for (int i = 0; i < roots.Count; i++)
            if (FindIn(roots[i], match, word) is { } found) return found;
        return null;
    }

    static GameObject? FindIn(GameObject o, Func<GameObject, string, bool> match, string word)
    {
        if (!o._activeSelf || o.destroyed) return null;
        if (match(o, word)) return o;
        var kids = o.transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (FindIn(kids[i].gameObject, match, word) is { } found) return found;
        return null;
    }

    /// <summary>The first active object whose tag equals <paramref name="tag"/> exactly.</summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindLive(HasTag, tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in SceneLoader.LiveRoots()) CollectIn(root, o => o.tag == tag, list);
        return list.ToArray();
    }

    /// <summary>The first live component of type T in the running scenes.</summary>
    // the roots walked by hand, not through the roots' iterator: a search in play allocates nothing
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => FindIn<T>(SceneLoader.ActiveRoots, includeInactive) ?? FindIn<T>(SceneLoader.Persistent.roots, includeInactive);

    static T? FindIn<T>(List<GameObject>? roots, bool includeInactive) where T : class
    {
        if (roots == null) return null;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<T>(includeInactive) is { } c) return c;
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in SceneLoader.LiveRoots()) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    static void CollectIn(GameObject o, Predicate<GameObject> match, List<GameObject> into)
    {
        if (!o._activeSelf || o.destroyed) return;
        if (match(o)) into.Add(o);
        foreach (var c in o.transform.children) CollectIn(c.gameObject, match, into);
    }

    // ----- copying and removal -----

    public static GameObject Instantiate(GameObject original) => Instantiate(original, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
    {
        var copy = Cloner.Clone(original, parent?.gameObject.scene ?? SceneLoader.SceneForNewObjects);
        if (parent != null)
        {
            copy.transform.SetParent(parent, false);
            if (worldPositionStays) copy.transform.SetPositionAndRotation(original.transform.position, original.transform.rotation);
        }
        Lifecycle.Reconcile(copy);
        return copy;
    }

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(original, parent?.gameObject.scene ?? SceneLoader.SceneForNewObjects);
        if (parent != null) copy.transform.SetParent(parent, false);
        copy.transform.SetPositionAndRotation(position, rotation);
        Lifecycle.Reconcile(copy);
        return copy;
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.gameObject, position, rotation, parent);
        return (T)Cloner.Counterpart(original, copy);
    }

    /// <summary>Removes the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        FrameLoop.QueueDestroy(obj, null, delay);
    }

    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.destroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform is removed with its object");
        FrameLoop.QueueDestroy(null, c, delay);
    }

    /// <summary>Removes at once, for tools and scene teardown; game code uses <see cref="Destroy(GameObject?, float)"/>.</summary>
    public static void DestroyImmediate(GameObject obj) => Lifecycle.DestroyNow(obj);

    public override string ToString() => name;
}
