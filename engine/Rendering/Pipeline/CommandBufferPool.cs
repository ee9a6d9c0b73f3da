namespace Engine.Rendering.Pipeline;

/// <summary>Reused command buffers, so passes that take one per frame allocate nothing.</summary>
internal static class CommandBufferPool
{
    static readonly Stack<CommandBuffer> free = new();

    public static CommandBuffer Get(string name = "Unnamed")
    {
        var cmd = free.Count > 0 ? free.Pop() : new CommandBuffer();
        cmd.Name = name;
        return cmd;
    }

    /// <summary>Empties the buffer and keeps it for the next <see cref="Get"/>.</summary>
    public static void Release(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.Clear();
        if (!free.Contains(cmd)) free.Push(cmd);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => free.Clear();
}
