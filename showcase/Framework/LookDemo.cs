/*
 * Builds its whole scene in code and then drives it. Awake installs a two-renderer pipeline, then
 * builds the world, the volume and the interface, filling the fields that the later callbacks read
 * without further checks. Start finishes what needs those objects in place: the capture texture,
 * the shaking and the tour's opening choices. Update moves the pilot's path distance, refreshes
 * the velocity view and spawns the floating texts. The pipeline is global state, so OnDestroy
 * installs another one when the demo goes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Post;
using Tarnwick;

namespace Showcase;

/// <summary>
/// The framework's look in one scene: colour swatches under the global volume (colour-vision mode and psychedelic
/// distortion), a pipeline of its own with the colour-vision feature, the velocity field and a filter-layer capture
/// (both shown in the corner), and the settings dropdowns on an overlay canvas the post steps leave alone. A shaken
/// swatch, a frame animation, a swatch riding a path and floating texts move in it. With <see cref="Tour"/> it
/// picks Deuteranopia and fades the distortion in at start.
/// </summary>
public sealed class LookDemo : Behaviour
{
    /// <summary>
    /// A layer index, not a mask: the feature settings shift it (1 &lt;&lt; 8 = 256), while the
    /// pilot takes the plain 8. All three must agree, or the pilot drops out of the velocity field
    /// or the capture.
    /// </summary>
    const int CaptureLayer = 8;

    static readonly Color Backdrop = new(0.06f, 0.07f, 0.12f);

    /// <summary>
    /// Read twice: in Awake for the toggle's first state and in Start for the effects themselves. A
    /// change between the two leaves the toggle out of step with the distortion.
    /// </summary>
    public bool Tour;

    RuntimeGlobalVolume? volume;
    ColorAccessabiltyRendererFeature? accessibility;
    FilterLayerRendererFeature? capture;
    VelocityRenderFeature? velocity;
    RawImage? fieldView, captureView;
    RenderTexture? captureOutput;
    ObjectPathTest? rider;
    Shaker? shakers;
    Dropdown? colourDropdown;
    float nextText;

    public RuntimeGlobalVolume? Volume => volume;
    public ColorAccessabiltyRendererFeature? Accessibility => accessibility;

    protected override void Awake()
    {
        accessibility = new ColorAccessabiltyRendererFeature { Name = "Colour vision" };
        velocity = new VelocityRenderFeature { Name = "Velocity" };
        velocity.settings.layerMask = 1 << CaptureLayer;
        capture = new FilterLayerRendererFeature { Name = "Capture" };
        capture.settings.ReplacementShader = Shader.Find("Sprites/Default");
        capture.settings.LayerMask = 1 << CaptureLayer;
        capture.settings.SetupOnRuntime = true;
        // The order counts: the capture camera picks its renderer by position, and its
        // RendererIndex of 1 means the second entry here.
        RenderPipeline.Current = new RenderPipeline(new[]
        {
            new CameraRenderer("Main", new RendererFeature[] { velocity, accessibility }),
            new CameraRenderer("Capture", new RendererFeature[] { capture }),
        });

        var camera = Camera.Main;
        // Adds the size component only where the main camera has none, so a scene that brings its
        // own keeps its settings.
        if (camera && !camera!.GetComponent<PixelPerfectCameraSize>()) camera.GameObject.AddComponent<PixelPerfectCameraSize>().Camera = camera;
        BuildWorld();
        BuildVolume();
        BuildInterface();
    }

    protected override void Start()
    {
        // Has to come before the texture is read two lines on. 160 × 90 has the same 16:9 shape as
        // the 192 × 108 view, so the picture is not stretched.
        capture!.SettupWithTextureSize(new Vector2Int(160, 90));
        shakers!.FadeIn();
        if (captureView) captureView!.Texture = capture.RenderTexture;
        if (!Tour) return;
        // As a player would: through the dropdown, once its handler listens (after every first frame).
        CoroutineTween.CoroutineDelayedByFrameExecute(this, () => colourDropdown!.Value = (int)ColorBlindMode.Deuteranopia);
        // Needed although the toggle already shows on: BuildInterface set it silently, which calls
        // no listener.
        volume!.SetPsychadelic(true);
    }

    protected override void OnDestroy()
    {
        // Replacing a pipeline disposes it, so the content's pipeline is read again rather than put back.
        var file = Path.Combine(Engine.ContentSystem.Content.Root, RenderPipeline.ContentPath);
        RenderPipeline.Current = File.Exists(file) ? RenderPipeline.Parse(Engine.ContentSystem.Content.ReadFileText(file, RenderPipeline.ContentPath)) : RenderPipeline.CreateDefault();
        // BuildWorld created this render texture, so the demo owns it and destroys it along with
        // itself.
        if (captureOutput) Destroy(captureOutput!);
    }

    static Sprite Swatch(Color color, string name) => Sprite.Create(Texture2D.CreateSolid(24, 24, color, name), 24);

    void BuildWorld()
    {
        var colours = new (string Name, Color Color)[]
        {
            ("Red", new Color(1f, 0f, 0f)), ("Green", new Color(0f, 1f, 0f)), ("Blue", new Color(0f, 0f, 1f)),
            ("Yellow", new Color(1f, 0.85f, 0.1f)), ("White", Color.White),
        };
        for (int i = 0; i < colours.Length; i++)
        {
            var go = new GameObject(colours[i].Name);
            go.Transform.SetParent(Transform, false);
            // Columns are 1.6 apart, from x = -6 for Red to x = 0.4 for White. Update repeats this
            // formula to place the texts, so change both together.
            go.Transform.Position = new Vector3(-6f + i * 1.6f, 2f, 0f);
            go.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
            go.AddComponent<SpriteRenderer>().Sprite = Swatch(colours[i].Color, colours[i].Name);
        }

        var shaken = new GameObject("Shaken");
        shaken.Transform.SetParent(Transform, false);
        shaken.Transform.Position = new Vector3(-5f, -0.5f, 0f);
        shaken.AddComponent<SpriteRenderer>().Sprite = Swatch(new Color(0.9f, 0.4f, 0.1f), "orange");
        var shaker = shaken.AddComponent<Shaker>();
        (shaker.Roughness, shaker.PositionMax, shaker.RotationMax) = (3f, new Vector2(0.4f, 0.4f), 20f);
        (shaker.FadeInDuration, shaker.FadeOutDuration) = (0.5f, 0.5f);
        // Kept so that Start can fade the shaking in once its limits and durations are set.
        shakers = shaker;

        var cycling = new GameObject("Frames");
        cycling.Transform.SetParent(Transform, false);
        cycling.Transform.Position = new Vector3(-3f, -0.5f, 0f);
        var frames = cycling.AddComponent<AnimatedSprite>();
        frames.spriteRenderer = cycling.AddComponent<SpriteRenderer>();
        frames.frameObjects.AddRange([Swatch(new Color(0.2f, 0.8f, 0.9f), "cyan"), Swatch(new Color(0.8f, 0.2f, 0.9f), "violet"), Swatch(new Color(0.9f, 0.9f, 0.2f), "lemon")]);
        frames.secondsPerFrame = 0.4f;
        frames.startOnAwake = true;

        // A pilot on a path: it rides the path, emits into the velocity field and is the layer the capture keeps.
        var path = new GameObject("Path");
        path.Transform.SetParent(Transform, false);
        foreach (var p in new[] { new Vector2(-1f, -1.5f), new Vector2(0.5f, 0.5f), new Vector2(2f, -1.5f), new Vector2(3.5f, 0.5f) })
        {
            var point = new GameObject("Point");
            point.Transform.SetParent(path.Transform, false);
            point.Transform.Position = new Vector3(p, 0f);
        }
        // Added once the four points are children of the path. Each straight stretch between them
        // measures 2.5 (1.5 across, 2 up or down), 7.5 in all, which is the range Update sweeps;
        // moving a point means changing that number too.
        var objectPath = path.AddComponent<ObjectPath>();
        var pilot = new GameObject("Pilot") { Layer = CaptureLayer };
        pilot.Transform.SetParent(Transform, false);
        pilot.AddComponent<SpriteRenderer>().Sprite = Swatch(new Color(0.95f, 0.95f, 1f), "pilot");
        var emitter = pilot.AddComponent<VelocityEmitter>();
        emitter.maxSpeed = 4f;
        var probe = path.AddComponent<ObjectPathTest>();
        (probe.ObjectPath, probe.TestObject) = (objectPath, pilot);
        // Update writes only the distance to this probe; the probe's own Update turns it into the
        // pilot's position.
        rider = probe;

        // This camera's job is to run the second renderer. Its own culling mask of 0 selects no
        // layer, as the capture feature carries its own mask, and its 4 × 4 target is not what the
        // corner shows: that view takes the feature's RenderTexture.
        var captureCamera = new GameObject("Capture Camera").AddComponent<Camera>();
        captureCamera.Transform.SetParent(Transform, false);
        captureCamera.Transform.Position = new Vector3(0f, 0f, -10f);
        captureOutput = new RenderTexture(4, 4) { Name = "Capture camera output" };
        (captureCamera.RendererIndex, captureCamera.CullingMask, captureCamera.TargetTexture) = (1, 0, captureOutput);
        captureCamera.BackgroundColor = new Color(0.1f, 0.1f, 0.2f);
    }

    void BuildVolume()
    {
        var profile = new VolumeProfile { Name = "Look demo" };
        // Both effects are in the profile from the start but inactive, and the profile is complete
        // before the runtime volume is given it.
        profile.Add<ChannelMixer>().Active = false;
        profile.Add<PsychadelicEffect>().Active = false;
        var go = new GameObject("Global Volume");
        go.Transform.SetParent(Transform, false);
        var v = go.AddComponent<Volume>();
        v.Profile = profile;
        volume = go.AddComponent<RuntimeGlobalVolume>();
        volume.volume = v;
        (volume.psychadelicFadeDuration, volume.psychadelicMorphIntensity, volume.psychadelicColorIntensity) = (1f, 0.6f, 0.5f);
    }

    void BuildInterface()
    {
        var canvas = UIControls.CreateCanvas("Look Canvas", new Vector2(1280, 720));
        canvas.Transform.SetParent(Transform, false);
        UIControls.CreateEventSystem().Transform.SetParent(Transform, false);
        var root = canvas.Transform;

        // The running height of the next row, shared with the local function below. Each row takes
        // 56: the five handler rows sit at 300, 244, 188, 132 and 76, the pipeline mode at 20 and
        // the toggle at -36.
        float y = 300f;
        // Builds a caption and a dropdown side by side and attaches the handler type T to the
        // dropdown. The single "…" entry is a placeholder.
        void Row<T>(string caption) where T : DropdownHandler
        {
            UIControls.CreateLabel(root, caption + " Label", caption, 20, TextAnchor.MiddleRight, new Vector2(290f, y), new Vector2(220f, 40f));
            var dropdown = UIControls.CreateDropdown(root, caption, ["…"], position: new Vector2(520f, y), size: new Vector2(220f, 40f));
            dropdown.GameObject.AddComponent<T>().dropdown = dropdown;
            // Keeps the first dropdown made and ignores the rest. Start picks the tour's colour
            // mode through it, so the colour vision row must stay first.
            colourDropdown ??= dropdown;
            y -= 56f;
        }
        Row<DropdownColorModeHandler>("Colour vision");
        Row<DropdownLanguageSelector>("Language");
        Row<DropdownFullScreenModeHandler>("Full screen");
        Row<DropdownScreenResolutionHandler>("Resolution");
        Row<DropdownDisplayHandler>("Display");

        var pipelineMode = UIControls.CreateDropdown(root, "Pipeline mode", Enum.GetNames<ColorBlindMode>(), position: new Vector2(520f, y), size: new Vector2(220f, 40f));
        UIControls.CreateLabel(root, "Pipeline Label", "Pipeline mode", 20, TextAnchor.MiddleRight, new Vector2(290f, y), new Vector2(220f, 40f));
        // The chosen index is cast straight to the enum, which holds while the values of
        // ColorBlindMode run 0, 1, 2 and on without gaps. This sets the pipeline feature's mode,
        // apart from the volume's dropdown above.
        pipelineMode.OnValueChanged.AddListener(i => accessibility!.Mode = (ColorBlindMode)i);
        y -= 56f;

        var psychedelic = UIControls.CreateToggle(root, "Psychedelic", "Psychedelic", position: new Vector2(520f, y), size: new Vector2(220f, 40f));
        // Set silently and before the listener is added, so building the interface does not touch
        // the volume; Start begins the tour's fade.
        psychedelic.SetIsOnSilently(Tour);
        psychedelic.OnValueChanged.AddListener(on => volume!.SetPsychadelic(on));

        // Both views start without a texture: Start fills the capture, and Update the velocity
        // field once it exists.
        fieldView = RawImageAt(root, "Velocity field", new Vector2(-520f, -250f));
        captureView = RawImageAt(root, "Capture", new Vector2(-310f, -250f));
        UIControls.CreateLabel(root, "Field Label", "velocity field", 18, TextAnchor.MiddleCenter, new Vector2(-520f, -180f), new Vector2(200f, 30f));
        UIControls.CreateLabel(root, "Capture Label", "pilot layer", 18, TextAnchor.MiddleCenter, new Vector2(-310f, -180f), new Vector2(200f, 30f));

        var texts = new GameObject("Floating texts");
        // Kept inactive until the controller has its canvas and its template, and switched on as
        // the last step.
        texts.SetActive(false);
        texts.Transform.SetParent(Transform, false);
        var controller = texts.AddComponent<ScrollingInfoController>();
        controller.canvas = canvas;
        var template = UIControls.CreateLabel(Transform, "Floating text", "", 28, TextAnchor.MiddleCenter, default, new Vector2(200f, 40f));
        // The template is likewise off while its behaviour is added and given its canvas group and
        // text, so it becomes active with both set.
        template.GameObject.SetActive(false);
        var info = template.GameObject.AddComponent<ScrollingInfoBehaviour>();
        (info.canvasGroup, info.textMesh) = (template.GameObject.AddComponent<CanvasGroup>(), template);
        template.GameObject.SetActive(true);
        template.Transform.SetParent(texts.Transform, false);
        controller.scrollingInfoPrefabs.Add(info);
        texts.SetActive(true);
    }

    static RawImage RawImageAt(Transform parent, string name, Vector2 position) =>
        UIControls.CreateRect(parent, name, position, new Vector2(192f, 108f)).GameObject.AddComponent<RawImage>();

    protected override void Update()
    {
        // Two units a second over a length of 7.5, so a trip there and back takes 7.5 s.
        if (rider) rider!.DistanceOnPath = GameMath.PingPong(Time.UnscaledTime * 2f, 7.5f);
        // Assigned anew each frame, so the view follows if the feature changes its texture.
        if (fieldView && velocity!.VelocityTexture) fieldView!.Texture = velocity.VelocityTexture;
        if (Time.UnscaledTime < nextText) return;
        nextText = Time.UnscaledTime + 1.2f;
        // The whole seconds modulo 5 pick a swatch column from 0 to 4: at 6.3 s the column is 1
        // and x is -4.4, above Green.
        ScrollingInfoController.Show("+10", new Vector3(-6f + 1.6f * (int)(Time.UnscaledTime % 5f), 2.8f, 0f));
    }
}
