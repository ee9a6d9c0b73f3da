using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A camera's bloom settings. The pipeline draws no per-camera image effects (its own post stack blooms), so on its
/// first frame this only takes the pixel-perfect metrics of its object, whose pixel size its passes would use.
/// </summary>
public class BloomEffect : Behaviour
{
    public int BoxDownPrefilterPass;
    public int BoxDownPass = 1;
    public int BoxUpPass = 2;
    public int ApplyBloomPass = 3;
    public int DebugBloomPass = 4;
    public Shader? bloomShader;
    public float intensity = 1f;
    public int iterations = 4;
    public float threshold = 1f;
    public float softThreshold = 0.5f;
    public bool debug;
    public int FirstDivision = 2;
    [NonSerialized] public Material? bloom;
    PixelPerfectCameraSize? PixPerfectCamSize;

    public PixelPerfectCameraSize? PixelPerfectMetrics => PixPerfectCamSize.OrNull();

    protected override void Start() => PixPerfectCamSize = GetComponent<PixelPerfectCameraSize>();
}
