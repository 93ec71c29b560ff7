using System;
using System.Collections.Generic;

namespace Gravewood.Engine;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Plain components (transforms, colliders, renderers)
/// get the lifecycle hooks too; <see cref="Behaviour"/> adds the enabled flag and the timed calls.
/// </summary>
public abstract class Component
{
    [NotCopied] internal GameObject? owner;
    [NotCopied] internal bool awoken;
    [NotCopied] internal bool started;
    [NotCopied] internal bool destroyed;
    [NotCopied] internal bool enabledCalled;
    [NotCopied] internal int loopIndex = -1;
    [NotCopied] internal Component? nextWatcher; // the next one told of its transform's changes (Transform.Watch)

    /// <summary>A recycled copy's component starting its lifecycle again, as a new one.</summary>
    internal void ResetAsNew()
    {
        awoken = started = destroyed = enabledCalled = false;
        loopIndex = -1;
    }

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool IsDestroyed => destroyed;

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public void GetComponents<T>(List<T> into) where T : class => gameObject.GetComponents(into);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>True when the component takes part in the frame: its object is active in the hierarchy and, for behaviours, it is enabled.</summary>
    public virtual bool isActiveAndEnabled => owner != null && !destroyed && owner.activeInHierarchy;

    // Lifecycle, in the order the engine calls them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by <see cref="GameObject.Instantiate(GameObject)"/> before Awake, after references were remapped.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>The transform this component watches moved (see <see cref="Transform.Watch"/>).</summary>
    internal virtual void OnTransformChanged() { }

    /// <summary>Its object's layer changed.</summary>
    internal virtual void OnLayerChanged() { }

    public static void Destroy(GameObject obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    public static void Destroy(Component c, float delay = 0f) => GameObject.Destroy(c, delay);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
