namespace Engine.Hosting;

/// <summary>A game option that decides where a run starts, so a recording keeps it in its start line
/// (<c>key=value</c>) and a replay is refused where it differs.</summary>
public interface IRecordedGameOption
{
    string RecordedKey { get; }
    string RecordedValue { get; }
}
