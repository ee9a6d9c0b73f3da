using Engine.Storage;

namespace Engine.Testing;

/// <summary>Faults a test can inject into the engine's file writes, to check that a failed save keeps the last one.</summary>
public static class StorageFaults
{
    /// <summary>Runs after a replacing write has flushed its temporary file, just before the file replaces the target; throw to fail the write there.</summary>
    public static Action<string>? BeforeReplace
    {
        get => PersistentData.BeforeReplace;
        set => PersistentData.BeforeReplace = value;
    }
}
