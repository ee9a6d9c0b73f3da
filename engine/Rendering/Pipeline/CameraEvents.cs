namespace Engine.Rendering.Pipeline;

/// <summary>Raised around each camera's rendering, inside the render phase. A handler that throws is logged; the frame goes on.</summary>
public static class CameraEvents
{
    // Copied on change, so raising allocates nothing and handlers may unsubscribe while being called.
    static Action<Camera>[] begin = Array.Empty<Action<Camera>>();
    static Action<Camera>[] end = Array.Empty<Action<Camera>>();

    public static event Action<Camera> BeginRendering
    {
        add => begin = [.. begin, value];
        remove => begin = Without(begin, value);
    }

    public static event Action<Camera> EndRendering
    {
        add => end = [.. end, value];
        remove => end = Without(end, value);
    }

    static Action<Camera>[] Without(Action<Camera>[] list, Action<Camera> handler)
    {
        int i = Array.LastIndexOf(list, handler);
        if (i < 0) return list;
        var result = new Action<Camera>[list.Length - 1];
        Array.Copy(list, 0, result, 0, i);
        Array.Copy(list, i + 1, result, i, list.Length - i - 1);
        return result;
    }

    internal static void RaiseBegin(Camera camera) => Raise(begin, camera);

    internal static void RaiseEnd(Camera camera) => Raise(end, camera);

    static void Raise(Action<Camera>[] handlers, Camera camera)
    {
        foreach (var h in handlers)
        {
            try
            {
                h(camera);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, camera);
            }
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        begin = Array.Empty<Action<Camera>>();
        end = Array.Empty<Action<Camera>>();
    }
}
