using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>
/// Something cameras draw. Draw order is by sorting layer (the project's order), then sorting order,
/// then distance from the camera (far first), then creation.
/// </summary>
public abstract class Renderer : Behaviour, ISerializationHooks
{
    /// <summary>Renderers that are enabled on active objects, in no particular order.</summary>
    internal static readonly List<Renderer> Live = new();

    [Serialize("SortingLayer")] string sortingLayerName = "Default";
    [Serialize("SortingOrder")] int sortingOrder;

    int sortingLayerId = -1;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? "Default";
            sortingLayerId = -1;
        }
    }

    /// <summary>The sorting layer's position in the project's draw order; an unknown name draws as Default.</summary>
    public int SortingLayerID
    {
        get
        {
            if (sortingLayerId < 0) sortingLayerId = ProjectSettings.Current.SortingLayerOrder(ProjectSettings.Current.SortingLayerIndex(sortingLayerName));
            return sortingLayerId;
        }
        set
        {
            var layers = ProjectSettings.Current.SortingLayers;
            int id = ProjectSettings.Current.SortingLayerOrder(value);
            sortingLayerName = id < layers.Count ? layers[id] : "Default";
            sortingLayerId = id;
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The world-space box the renderer covers.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Vertices this renderer draws now (a multiple of three); 0 draws nothing.</summary>
    internal abstract int VertexCount { get; }

    /// <summary>The device texture the vertices sample.</summary>
    internal abstract int TextureHandle { get; }

    /// <summary>Writes <see cref="VertexCount"/> world-space vertices.</summary>
    internal abstract void WriteVertices(Span<Vertex> destination);

    internal override void EngineEnable() => Live.Add(this);

    internal override void EngineDisable() => Live.Remove(this);

    public virtual void BeforeSave() { }

    public virtual void AfterLoad() => sortingLayerId = -1;

    [EngineStartup(StartupPhase.ResetStatics)]
    static void ResetLive() => Live.Clear();
}
