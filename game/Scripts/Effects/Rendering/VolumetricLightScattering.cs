using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Pipeline;

/// <summary>The god-ray settings: the size of the ray targets relative to the camera, and the blur's strength, reach and samples.</summary>
[Serializable]
public class VolumetricLightScatteringSettings
{
    public float resolutionScale = 0.5f;
    public float intensity = 1f;
    public float blurWidth = 0.85f;
    public int num_samples = 32;
}

/// <summary>
/// God rays from the object tagged "LightSource": the scene's sprites are drawn black into a reduced target (the
/// light-emitting ones, on rendering layer 256, as they are), blurred radially from the light's screen position and
/// blended over the camera image before post-processing.
/// </summary>
public class VolumetricLightScattering : RendererFeature
{
    public VolumetricLightScatteringSettings settings = new();

    [NonSerialized] LightScatteringPass? m_ScriptablePass;

    public LightScatteringPass? Pass => m_ScriptablePass;

    public override void Create()
    {
        m_ScriptablePass?.ReleaseTargets();
        m_ScriptablePass = new LightScatteringPass(settings) { PassEvent = PassEvent.BeforePostProcessing };
    }

    public override void AddRenderPasses(CameraRenderer renderer, ref RenderData data)
    {
        // Without a light in the camera's view layers there is nothing to add, and the camera keeps its plain path.
        if (m_ScriptablePass is not null && m_ScriptablePass.WantsCamera(data.Camera)) renderer.EnqueuePass(m_ScriptablePass);
    }

    protected override void Dispose(bool disposing)
    {
        m_ScriptablePass?.Dispose();
        m_ScriptablePass = null;
    }

    public class LightScatteringPass : RenderPass
    {
        public const string ProfilingName = "VolumetricLightScattering";
        public const string LightSourceTag = "LightSource";
        public const string OccluderShader = "Custom/Sprite-Black";
        public const string RadialBlurShader = "Custom/RadialBlur";
        public const string BlendShader = "Custom/BlitAlphaBlend";

        /// <summary>Sprites on this rendering layer give light and are drawn as they are.</summary>
        public const uint LightRenderingLayer = 256;

        /// <summary>Sprites on this rendering layer block the light and are drawn black.</summary>
        public const uint OccluderRenderingLayer = 1;

        static readonly int CenterId = Shader.PropertyId("_Center");
        static readonly int IntensityId = Shader.PropertyId("_Intensity");
        static readonly int BlurWidthId = Shader.PropertyId("_BlurWidth");
        static readonly int RootsId = Shader.PropertyId("_Roots");

        internal DrawFilter filteringSettings = new(-1, LightRenderingLayer | OccluderRenderingLayer);
        internal readonly List<string> shaderTagIdList = new();
        internal readonly float resolutionScale;
        internal readonly float intensity;
        internal readonly float blurWidth;
        internal readonly float[] precalculatedSQRTs;
        internal readonly Material? occludersMaterial;
        internal readonly Material? radialBlurMaterial;
        internal readonly Material? blendMaterial;
        internal Transform? lightSource;
        internal readonly int occludersId;
        internal readonly int tempBlurId;
        internal RenderTexture? occluders;
        internal RenderTexture? tempRT;
        readonly CommandBuffer cmd = new(ProfilingName);
        bool lookAgain;

        public LightScatteringPass(VolumetricLightScatteringSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            occludersId = Shader.PropertyId("_OccludersMap");
            tempBlurId = Shader.PropertyId("_Temp_Blur");
            lightSource = FindLightSource();
            // The pipeline is made once at start, before any stage: a light source of a scene loaded later is looked up then.
            SceneManager.SceneLoaded += OnSceneLoaded;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
            resolutionScale = settings.resolutionScale;
            intensity = settings.intensity;
            blurWidth = settings.blurWidth;
            precalculatedSQRTs = new float[Math.Max(0, settings.num_samples)];
            var occluder = Shader.Find(OccluderShader);
            var blur = Shader.Find(RadialBlurShader);
            var blend = Shader.Find(BlendShader);
            if (occluder is null || blur is null || blend is null) return;
            occludersMaterial = new Material(occluder) { Name = OccluderShader };
            radialBlurMaterial = new Material(blur) { Name = RadialBlurShader };
            blendMaterial = new Material(blend) { Name = BlendShader };
            for (int i = 0; i < precalculatedSQRTs.Length; i++) precalculatedSQRTs[i] = MathF.Sqrt(i);
            shaderTagIdList.Add("Universal2D");
        }

        public Transform? LightSource => lightSource;
        public RenderTexture? OccludersTarget => occluders;
        public RenderTexture? BlurTarget => tempRT;
        public IReadOnlyList<float> Roots => precalculatedSQRTs;

        /// <summary>The targets' size for a camera: each side times the scale, halves to the even neighbour.</summary>
        public static TargetDesc TargetDescription(in TargetDesc cameraTarget, float resolutionScale) =>
            cameraTarget.Scaled(resolutionScale) with { Filter = FilterMode.Bilinear, Wrap = TextureWrapMode.Repeat };

        static Transform? FindLightSource()
        {
            // A project without the tag has no light source.
            if (!ProjectSettings.Current.Tags.Contains(LightSourceTag)) return null;
            var go = GameObject.FindWithTag(LightSourceTag);
            return go ? go!.Transform : null;
        }

        void OnSceneLoaded(Scene scene, LoadSceneMode mode) => lookAgain = true;

        void OnSceneUnloaded(Scene scene) => lookAgain = true;

        internal bool WantsCamera(Camera camera)
        {
            if (lookAgain)
            {
                lookAgain = false;
                lightSource = FindLightSource();
            }
            return radialBlurMaterial && lightSource != null && (camera.CullingMask & (1 << lightSource.GameObject.Layer)) != 0;
        }

        public override void OnCameraSetup(CommandBuffer buffer, ref RenderData data)
        {
            var desc = TargetDescription(data.CameraTargetDesc, resolutionScale);
            RenderTargets.ReAllocateIfNeeded(ref occluders, desc, "_OccludersMap");
            RenderTargets.ReAllocateIfNeeded(ref tempRT, desc, "_Temp_Blur");
            ConfigureTarget(occluders!);
        }

        public override void Execute(RenderContext context, ref RenderData data)
        {
            if (!occludersMaterial || !radialBlurMaterial || occluders == null || tempRT == null) return;
            var camera = data.Camera;
            cmd.Clear();
            cmd.ClearRenderTarget(true, new Color(0, 0, 0, 1));
            // One sorted draw: the light sprites as they are, everything else black, each where its order puts it, so
            // the wall behind a window does not cover the window's light and the bars in front of it do.
            filteringSettings.RenderingLayerMask = LightRenderingLayer | OccluderRenderingLayer;
            cmd.DrawRenderers(new DrawSettings(occludersMaterial, SortingCriteria.CommonTransparent) { OwnMaterialRenderingLayers = LightRenderingLayer },
                filteringSettings);

            var light = lightSource != null ? lightSource.Position : camera.Transform.Position;
            var vp = camera.WorldToViewportPoint(light);
            radialBlurMaterial!.SetVector(CenterId, new Vector4(vp.X, vp.Y, 0, 0));
            radialBlurMaterial.SetFloat(IntensityId, intensity);
            radialBlurMaterial.SetFloat(BlurWidthId, blurWidth);
            radialBlurMaterial.SetFloatArray(RootsId, precalculatedSQRTs);

            cmd.Blit(occluders, tempRT, radialBlurMaterial, 0);
            cmd.Blit(tempRT, data.CameraColorTarget, blendMaterial, 0);
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
        }

        public void ReleaseTargets()
        {
            RenderTargets.Release(ref occluders);
            RenderTargets.Release(ref tempRT);
        }

        internal void Dispose()
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            SceneManager.SceneUnloaded -= OnSceneUnloaded;
            ReleaseTargets();
            if (occludersMaterial) EngineObject.DestroyImmediate(occludersMaterial!);
            if (radialBlurMaterial) EngineObject.DestroyImmediate(radialBlurMaterial!);
            if (blendMaterial) EngineObject.DestroyImmediate(blendMaterial!);
        }
    }
}
