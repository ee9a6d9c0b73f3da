namespace Engine.Rendering;

/// <summary>
/// Copies the screen into render textures: a capture asked for during a frame is made at that frame's end, from
/// the frame last presented, scaled to the texture's size.
/// </summary>
public static class ScreenCapture
{
    static readonly List<RenderTexture> pending = new();
    static Color32[] pixels = Array.Empty<Color32>();
    static Texture2D? staging;

    public static void CaptureInto(RenderTexture target)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (!pending.Contains(target)) pending.Add(target);
    }

    /// <summary>End of frame: reads the presented frame once and draws it into every texture asked for.</summary>
    internal static void Process(IGraphicsDevice device)
    {
        if (pending.Count == 0) return;
        int w = device.Width, h = device.Height;
        if (w <= 0 || h <= 0)
        {
            pending.Clear();
            return;
        }
        if (pixels.Length != w * h) pixels = new Color32[w * h];
        device.ReadPixels(pixels);
        if (!staging || staging!.Width != w || staging.Height != h)
        {
            if (staging) EngineObject.DestroyImmediate(staging);
            staging = Texture2D.Create(w, h, FilterMode.Bilinear);
            staging.Name = "Screen capture";
        }
        staging.SetPixels32(pixels);
        foreach (var target in pending)
        {
            if (!target) continue;
            Graphics.Blit(staging, target);
            device.EndTarget();
        }
        pending.Clear();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        pending.Clear();
        pixels = Array.Empty<Color32>();
        staging = null;
    }
}
