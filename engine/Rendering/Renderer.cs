using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>
/// Something cameras draw. Draw order is by sorting layer (the project's order), then sorting order,
/// then distance from the camera (far first), then creation. Without a material of its own a renderer
/// draws with its kind's shared default ("Sprites/Default" for sprites); <see cref="Material"/> makes a
/// copy that only this renderer uses. <see cref="IsVisible"/> says whether a camera drew it last frame.
/// </summary>
public abstract class Renderer : Behaviour, ISerializationHooks, IReadCheck
{
    /// <summary>A sorting layer named in content must be one of the project's; only code may rely on the fallback to Default.</summary>
    (string Path, string Detail)? IReadCheck.CheckRead()
    {
        var layers = ProjectSettings.Current.SortingLayers;
        if (sortingLayerName == "Default" || layers.Contains(sortingLayerName)) return null;
        var hint = NameSuggestion.Hint(sortingLayerName, layers);
        return ("SortingLayer", $"unknown sorting layer '{sortingLayerName}'" + (hint.Length > 0 ? hint : $" (the project's sorting layers are: {string.Join(", ", layers)})"));
    }

    /// <summary>Renderers that are enabled on active objects, in no particular order.</summary>
    internal static readonly List<Renderer> Live = new();

    [Serialize("SortingLayer")] string sortingLayerName = "Default";
    [Serialize("SortingOrder")] int sortingOrder;
    [Serialize("Material")] Material? material;
    [Serialize("RenderingLayerMask")] uint renderingLayerMask = 1;

    int sortingLayerId = -1;
    bool ownsMaterial;
    MaterialPropertyBlock? block;

    /// <summary>The frame a camera last drew this renderer in (set while drawing).</summary>
    internal int SeenFrame = -1;

    // Renderers first drawn in the frame the list is for while not visible yet, so the visibility pass need not
    // walk every live renderer to find them.
    static readonly List<Renderer> newlySeen = new();
    static int newlySeenFrame = -1;

    /// <summary>A camera draws this renderer in the frame.</summary>
    internal void MarkSeen(int frame)
    {
        if (SeenFrame == frame) return;
        SeenFrame = frame;
        if (IsVisible)
        {
            CountSeenAgain(frame);
            return;
        }
        if (newlySeenFrame != frame)
        {
            newlySeen.Clear();
            newlySeenFrame = frame;
        }
        newlySeen.Add(this);
    }

    // How many renderers that were visible already have been drawn in the frame, each counted once.
    static int seenVisible, seenVisibleFrame = -1;

    /// <summary>A renderer that was visible is drawn for the first time in the frame (the caller keeps it to once).</summary>
    internal static void CountSeenAgain(int frame)
    {
        if (seenVisibleFrame != frame)
        {
            seenVisibleFrame = frame;
            seenVisible = 0;
        }
        seenVisible++;
    }

    /// <summary>Renderers visible before the frame that a camera drew again in it.</summary>
    internal static int SeenVisible(int frame) => seenVisibleFrame == frame ? seenVisible : 0;

    /// <summary>The renderers drawn in the frame that were not visible before it; the caller clears the list when done.</summary>
    internal static List<Renderer> NewlySeen(int frame)
    {
        if (newlySeenFrame != frame) newlySeen.Clear();
        return newlySeen;
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? "Default";
            sortingLayerId = -1;
            DrawChanged();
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
            DrawChanged();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            DrawChanged();
        }
    }

    /// <summary>Bits a pass can filter renderers by, apart from the object's layer.</summary>
    public uint RenderingLayerMask
    {
        get => renderingLayerMask;
        set
        {
            renderingLayerMask = value;
            DrawChanged();
        }
    }

    /// <summary>The shader a renderer of this kind draws with when no material is set.</summary>
    protected virtual string DefaultShaderName => "Sprites/Default";

    /// <summary>The material drawn with, possibly shared with other renderers. Setting null goes back to the default.</summary>
    public Material SharedMaterial
    {
        get => material is { IsDestroyed: false } m ? m : DefaultMaterial();
        set
        {
            if (ReferenceEquals(value, material)) return;
            DropOwnedMaterial();
            material = value;
            DrawChanged();
        }
    }

    // The kind's default, resolved once rather than looked up by name on every read.
    Material? defaultMaterial;
    int defaultGeneration = -1;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    Material DefaultMaterial()
    {
        var m = defaultMaterial;
        if (defaultGeneration == DefaultMaterials.Generation && m is not null && !m.IsDestroyed) return m;
        return ResolveDefaultMaterial();
    }

    Material ResolveDefaultMaterial()
    {
        defaultMaterial = DefaultMaterials.Get(DefaultShaderName);
        defaultGeneration = DefaultMaterials.Generation;
        return defaultMaterial;
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one, so changes stay on this renderer.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || !material)
            {
                var source = SharedMaterial;
                material = new Material(source) { Name = source.Name + " (Instance)" };
                ownsMaterial = true;
                DrawChanged();
            }
            return material!;
        }
        set => SharedMaterial = value;
    }

    void DropOwnedMaterial()
    {
        if (ownsMaterial && material) Destroy(material!);
        ownsMaterial = false;
    }

    /// <summary>Values laid over the material for this renderer only; the block is copied, so later changes to it need another call.
    /// Null or an empty block clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        DrawChanged();
        if (properties is null || properties.IsEmpty)
        {
            block = null;
            return;
        }
        block ??= new MaterialPropertyBlock();
        properties.CopyTo(block);
    }

    /// <summary>Copies this renderer's block values into the given block (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (block is null) destination.Clear();
        else block.CopyTo(destination);
    }

    public bool HasPropertyBlock => block is not null;

    internal MaterialPropertyBlock? PropertyBlock => block;

    /// <summary>True when a camera drew the renderer in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world-space box the renderer covers.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Vertices this renderer draws now (a multiple of three); 0 draws nothing.</summary>
    internal abstract int VertexCount { get; }

    /// <summary>The texture bound as _MainTex in place of the material's (a sprite's or a font page's); null keeps the material's.</summary>
    internal virtual Texture? MainTexture => null;

    /// <summary>Writes <see cref="VertexCount"/> world-space vertices.</summary>
    internal abstract void WriteVertices(Span<Vertex> destination);

    /// <summary>
    /// Draw runs of this renderer (a tilemap's chunks): each is culled by its own bounds and batched on its own,
    /// drawn in run order at the renderer's sort key. One run is the renderer itself.
    /// </summary>
    internal virtual int RunCount => 1;

    internal virtual Bounds RunBounds(int run) => Bounds;

    internal virtual int RunVertexCount(int run) => VertexCount;

    internal virtual Texture? RunTexture(int run) => MainTexture;

    internal virtual void WriteRunVertices(int run, Span<Vertex> destination) => WriteVertices(destination);

    /// <summary>The object's layer as a mask bit, kept so drawing need not read the object.</summary>
    internal int LayerBit = 1;

    internal override void EngineLayerChanged()
    {
        LayerBit = 1 << Owner.Layer;
        DrawChanged();
    }

    /// <summary>The render system's copy of this renderer's drawing state, when it keeps one (-1: none).</summary>
    internal int DrawRecord = -1;

    /// <summary>True while in <see cref="ChangedRecords"/>.</summary>
    internal bool RecordListed;

    /// <summary>Renderers whose kept drawing state is out of date, each listed once; the render system makes their
    /// copies again before it next draws and clears the list.</summary>
    internal static readonly List<Renderer> ChangedRecords = new();

    /// <summary>Something drawing keeps a copy of changed (sorting, material, block, layer, and a kind's shape and
    /// tint): the kept copy, if there is one, is made again before the next draw.</summary>
    internal void DrawChanged()
    {
        if (DrawRecord < 0 || RecordListed) return;
        RecordListed = true;
        ChangedRecords.Add(this);
    }

    /// <summary>Changes whenever a sprite, texture or material is destroyed, so copies that hold one are made again.</summary>
    internal static int SourceGeneration { get; private set; }

    internal static void DrawSourceDestroyed() => SourceGeneration++;

    internal override void EngineEnable()
    {
        LayerBit = 1 << Owner.Layer;
        DrawChanged();
        Live.Add(this);
        InLive = true;
        LiveVersion++;
    }

    internal override void EngineDisable()
    {
        Live.Remove(this);
        InLive = false;
        LiveVersion++;
    }

    /// <summary>Changes whenever a renderer joins or leaves <see cref="Live"/>.</summary>
    internal static int LiveVersion;

    /// <summary>True while in <see cref="Live"/>.</summary>
    internal bool InLive;

    /// <summary>Scratch for the render system's draw order: the pass that last listed this renderer.</summary>
    internal int OrderMark;

    internal override void EngineDestroy()
    {
        DropOwnedMaterial();
        base.EngineDestroy();
    }

    public virtual void BeforeSave() { }

    public virtual void AfterLoad()
    {
        sortingLayerId = -1;
        ownsMaterial = false;
        DrawChanged();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetLive()
    {
        foreach (var r in Live) r.InLive = false;
        Live.Clear();
        foreach (var r in ChangedRecords) r.RecordListed = false;
        ChangedRecords.Clear();
        foreach (var t in Transform.MovedWatched) t.MoveListed = false;
        Transform.MovedWatched.Clear();
        newlySeen.Clear();
        newlySeenFrame = -1;
        seenVisibleFrame = -1;
        LiveVersion++;
    }
}
