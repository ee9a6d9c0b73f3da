using Engine.ContentSystem;
using System.Text.Json;
using Engine.Serialization;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// The camera renderers of the game, from content/rendering/pipeline.json:
/// <c>{ "renderers": [ { "name": "Main", "lightTextureScale": 0.5, "features": [ { "type": "Vell.SomeFeature", "name": "..", "fields": {..} } ] } ] }</c>.
/// Without the file there is one renderer, "Main", with no features. Every feature is created when the file loads.
/// </summary>
public sealed class RenderPipeline
{
    public const string ContentPath = "rendering/pipeline.json";

    static RenderPipeline? current;

    readonly List<CameraRenderer> renderers;

    /// <summary>A pipeline of these renderers; every feature's Create runs here.</summary>
    public RenderPipeline(IEnumerable<CameraRenderer> renderers)
    {
        this.renderers = renderers.ToList();
        if (this.renderers.Count == 0) throw new ArgumentException("a pipeline needs at least one renderer", nameof(renderers));
        foreach (var r in this.renderers) CreateFeatures(r);
    }

    static void CreateFeatures(CameraRenderer renderer)
    {
        foreach (var f in renderer.Features)
        {
            try
            {
                f.Create();
            }
            catch (Exception ex)
            {
                // One broken feature must not take the others (or the picture) with it.
                f.IsActive = false;
                EngineLog.Exception(ex, f);
            }
        }
    }

    /// <summary>
    /// Adds a renderer after the others and creates its features: one an application sets up in code, with features
    /// of its own assemblies (the file is read where only the engine may be loaded). Names stay unique.
    /// </summary>
    public void AddRenderer(CameraRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Find(renderer.Name) is not null) throw new ArgumentException($"the pipeline already has a renderer named '{renderer.Name}'", nameof(renderer));
        renderers.Add(renderer);
        CreateFeatures(renderer);
    }

    /// <summary>Adds a feature after the renderer's others and creates it: one of an application's own assemblies.</summary>
    public void AddFeature(CameraRenderer renderer, RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(feature);
        if (!renderers.Contains(renderer)) throw new ArgumentException($"the renderer '{renderer.Name}' is not part of this pipeline", nameof(renderer));
        renderer.AddFeature(feature);
        try
        {
            feature.Create();
        }
        catch (Exception ex)
        {
            feature.IsActive = false;
            EngineLog.Exception(ex, feature);
        }
    }

    /// <summary>The pipeline cameras render with; the default one until the host loads the file.</summary>
    public static RenderPipeline Current
    {
        get => current ??= CreateDefault();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(current, value)) return;
            current?.Dispose();
            current = value;
        }
    }

    public IReadOnlyList<CameraRenderer> Renderers => renderers;

    /// <summary>The renderer at the index; an index without a renderer gives the first.</summary>
    public CameraRenderer RendererFor(int index) => index >= 0 && index < renderers.Count ? renderers[index] : renderers[0];

    public CameraRenderer? Find(string name) => renderers.FirstOrDefault(r => r.Name == name);

    public static RenderPipeline CreateDefault() => new(new[] { new CameraRenderer("Main") });

    void Dispose()
    {
        foreach (var r in renderers) r.DisposeFeatures();
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Reads a pipeline file and creates its features. Errors name the file and the JSON path.</summary>
    public static RenderPipeline Parse(string json, string file = ContentPath)
    {
        using var doc = JsonSceneReader.Parse(json, file);
        var ctx = new ReadContext(file, null);
        var root = ValueCodec.Properties(doc.RootElement, ctx, "$", "a pipeline { \"renderers\": [...] }", "renderers");
        if (!root.TryGetValue("renderers", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw ctx.Error("$.renderers", "a pipeline needs a non-empty array of renderers");

        var result = new List<CameraRenderer>();
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var path = JsonPathText.Index("$.renderers", i++);
            result.Add(ReadRenderer(entry, ctx, path, result));
        }
        return new RenderPipeline(result);
    }

    static CameraRenderer ReadRenderer(JsonElement e, ReadContext ctx, string path, List<CameraRenderer> before)
    {
        var props = ValueCodec.Properties(e, ctx, path, "a renderer { \"name\": ..., \"lightTextureScale\": ..., \"features\": [...] }",
            "name", "lightTextureScale", "features");
        if (!props.TryGetValue("name", out var nameEl)) throw ctx.Error(path, "a renderer needs a \"name\"");
        var name = ValueCodec.StringValue(nameEl, ctx, JsonPathText.Property(path, "name"));
        if (name.Length == 0) throw ctx.Error(JsonPathText.Property(path, "name"), "a renderer's name cannot be empty");
        if (before.Any(r => r.Name == name)) throw ctx.Error(JsonPathText.Property(path, "name"), $"two renderers are named '{name}'");

        float scale = 0.5f;
        if (props.TryGetValue("lightTextureScale", out var scaleEl))
        {
            var p = JsonPathText.Property(path, "lightTextureScale");
            scale = (float)ValueCodec.Number(scaleEl, ctx, p);
            if (!(scale > 0 && scale <= 1)) throw ctx.Error(p, $"the light texture scale must be above 0 and at most 1, got {scale}");
        }

        var features = new List<RendererFeature>();
        if (props.TryGetValue("features", out var featuresEl))
        {
            var fp = JsonPathText.Property(path, "features");
            if (featuresEl.ValueKind != JsonValueKind.Array) throw ctx.Error(fp, "expected an array of features");
            int i = 0;
            foreach (var f in featuresEl.EnumerateArray()) features.Add(ReadFeature(f, ctx, JsonPathText.Index(fp, i++)));
        }
        return new CameraRenderer(name, features, scale);
    }

    static RendererFeature ReadFeature(JsonElement e, ReadContext ctx, string path)
    {
        var props = ValueCodec.Properties(e, ctx, path, "a feature { \"type\": ..., \"name\": ..., \"active\": ..., \"fields\": {...} }",
            "type", "name", "active", "fields");
        if (!props.TryGetValue("type", out var typeEl)) throw ctx.Error(path, "a feature needs a \"type\"");
        var typePath = JsonPathText.Property(path, "type");
        var type = ValueCodec.ResolveType(ValueCodec.StringValue(typeEl, ctx, typePath), typeof(RendererFeature), ctx, typePath);
        if (type.IsAbstract) throw ctx.Error(typePath, $"{type.Name} is abstract");
        var feature = (RendererFeature)FieldModel.CreateInstance(type);
        feature.Name = props.TryGetValue("name", out var nameEl) ? ValueCodec.StringValue(nameEl, ctx, JsonPathText.Property(path, "name")) : type.Name;
        if (props.TryGetValue("fields", out var fields)) ValueCodec.SetFields(feature, fields, ctx, JsonPathText.Property(path, "fields"));
        if (props.TryGetValue("active", out var activeEl))
        {
            var ap = JsonPathText.Property(path, "active");
            feature.IsActive = activeEl.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw ctx.Error(ap, "expected true or false"),
            };
        }
        (feature as ISerializationHooks)?.AfterLoad();
        feature.OnLoaded();
        return feature;
    }

    /// <summary>Start-up: the content's pipeline file, or the default pipeline when there is none.</summary>
    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void LoadFromContent()
    {
        // Start-up hooks run by type name, so this one comes before the loaders its features' shader fields need.
        RenderingContent.RegisterLoaders();
        var file = Path.Combine(Content.Root, ContentPath);
        Current = File.Exists(file) ? Parse(Content.ReadFileText(file, ContentPath)) : CreateDefault();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        current?.Dispose();
        current = null;
    }
}
