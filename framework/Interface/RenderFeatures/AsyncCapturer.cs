using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Reads its render texture back to memory on request; it counts the frames while a request is out.</summary>
public class AsyncCapturer : Behaviour
{
    public RenderTexture? RenderTexture;
    public GameObject? PixelPrefab;
    public float UPP;
    public GameObject? Target;

    [NonSerialized] bool requesting;
    [NonSerialized] int frame;

    public bool Requesting => requesting;
    public int Frame => frame;

    /// <summary>The read-back of the last <see cref="Capture"/>, done one frame after it was asked for.</summary>
    public GpuReadbackRequest? LastRequest { get; private set; }

    public void Capture()
    {
        requesting = true;
        if (!RenderTexture) return;
        LastRequest = GpuReadback.Request(RenderTexture!, 0, OnCompleteReadback);
    }

    public void OnCompleteReadback(GpuReadbackRequest request) { }

    protected override void Update()
    {
        if (requesting) frame++;
    }
}
