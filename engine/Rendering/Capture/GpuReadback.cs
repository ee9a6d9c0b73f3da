namespace Engine.Rendering;

/// <summary>
/// Reads textures back to memory without waiting for the device: a request completes at the end of the next
/// frame. That is a fixed frame later rather than whenever the device is done, so runs stay deterministic.
/// </summary>
public static class GpuReadback
{
    static readonly List<GpuReadbackRequest> pending = new();

    public static GpuReadbackRequest Request(RenderTexture texture, int mipIndex = 0, Action<GpuReadbackRequest>? callback = null) =>
        Add(texture, texture?.Width ?? 0, texture?.Height ?? 0, mipIndex, null, callback);

    public static GpuReadbackRequest Request(Texture2D texture, int mipIndex = 0, Action<GpuReadbackRequest>? callback = null) =>
        Add(texture, texture?.Width ?? 0, texture?.Height ?? 0, mipIndex, null, callback);

    /// <summary>Reads into the caller's buffer, which must hold width × height pixels; <see cref="GpuReadbackRequest.GetData{T}"/> then returns it.</summary>
    public static GpuReadbackRequest Request(RenderTexture texture, Color32[] destination, int mipIndex = 0, Action<GpuReadbackRequest>? callback = null) =>
        Add(texture, texture?.Width ?? 0, texture?.Height ?? 0, mipIndex, destination ?? throw new ArgumentNullException(nameof(destination)), callback);

    static GpuReadbackRequest Add(EngineObject? texture, int width, int height, int mipIndex, Color32[]? destination, Action<GpuReadbackRequest>? callback)
    {
        if (texture == null) throw new ArgumentNullException(nameof(texture));
        if (mipIndex != 0) throw new ArgumentOutOfRangeException(nameof(mipIndex), mipIndex, "textures have one level; read level 0");
        if (destination is not null && destination.Length < width * height)
            throw new ArgumentException($"the buffer holds {destination.Length} pixels; the {width} x {height} texture needs {width * height}", nameof(destination));
        var request = new GpuReadbackRequest(texture, width, height, destination, callback);
        pending.Add(request);
        return request;
    }

    /// <summary>End of frame: completes what was requested in an earlier frame.</summary>
    internal static void Poll()
    {
        if (pending.Count == 0) return;
        int frame = Time.FrameCount;
        for (int i = 0; i < pending.Count;)
        {
            var r = pending[i];
            if (r.RequestFrame >= frame)
            {
                i++;
                continue;
            }
            pending.RemoveAt(i);
            r.Complete();
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => pending.Clear();
}
