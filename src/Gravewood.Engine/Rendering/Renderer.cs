using System.Numerics;
using Gravewood.Engine.Rendering;

namespace Gravewood.Engine;

/// <summary>
/// Anything drawn in the world: it has a sorting layer and an order in it, and knows whether a
/// camera saw it in the last drawn frame. Switching it off (or its object) takes it out of the picture.
/// </summary>
public abstract class Renderer : Behaviour
{
    string _sortingLayerName = "Default";
    [NotCopied] internal int sortingLayerValue = -1;
    public int sortingOrder;

    [NotCopied] internal int registryIndex = -1;
    [NotCopied] internal int sequence;
    [NotCopied] bool _isVisible;
    // where this renderer's origin was when last drawn, at which physics time, how far it moved by itself, and the last frame it moved between steps
    [NotCopied] internal Vector2 drawnAt;
    [NotCopied] internal float drawnStepTime = -1f;
    [NotCopied] internal Vector2 stepMotion;
    [NotCopied] internal int movedBetweenSteps = int.MinValue / 2;

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; sortingLayerValue = -1; }
    }

    /// <summary>True when the renderer lay inside some camera's view when the last frame was drawn.</summary>
    public bool isVisible => _isVisible && isActiveAndEnabled;

    /// <summary>World-space box around what is drawn (empty at the object's position when nothing is).</summary>
    public abstract Bounds bounds { get; }

    internal int LayerValue
    {
        get
        {
            if (sortingLayerValue < 0) sortingLayerValue = SortingLayer.GetLayerValueFromName(_sortingLayerName);
            return sortingLayerValue;
        }
    }

    internal void SetVisible(bool v) => _isVisible = v;

    protected internal override void OnEnable()
    {
        // a renderer that appears (or comes back from a pool) starts still, wherever it is
        drawnStepTime = -1f;
        stepMotion = Vector2.Zero;
        movedBetweenSteps = int.MinValue / 2;
        RenderSystem.Add(this);
    }

    protected internal override void OnDisable()
    {
        RenderSystem.Remove(this);
        _isVisible = false;
    }

    /// <summary>Called once per drawn frame before culling (particles and trails advance here).</summary>
    internal virtual void Prepare(float deltaTime) { }

    /// <summary>Emits this renderer's triangles or text for <paramref name="cam"/>.</summary>
    internal abstract void Emit(DrawListBuilder into, Camera cam);

    /// <summary>Vertices this renderer may draw beyond what it draws now (a particle system that has not burst yet).</summary>
    internal virtual int MostVerticesLater => 0;

    /// <summary>Projects a world-space point through the object's transform, flattened to the plane.</summary>
    protected static Vector2 Flat(in Matrix4x4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
