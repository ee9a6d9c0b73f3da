namespace Engine.Rendering;

/// <summary>The device the running host draws with (a null device until a host starts).</summary>
public static class Graphics
{
    static IGraphicsDevice device = new NullGraphicsDevice();

    public static IGraphicsDevice Device
    {
        get => device;
        internal set => device = value;
    }

    /// <summary>Bumped whenever the device changes, so textures know to upload again.</summary>
    internal static int DeviceGeneration { get; private set; }

    internal static void Use(IGraphicsDevice next)
    {
        device = next;
        DeviceGeneration++;
    }
}
