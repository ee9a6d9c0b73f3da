using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Recording;

/// <summary>
/// Collects the events every frame applies, for a recording of the run. It stops at a size whose file can still
/// be read back (<see cref="InputRecording.MaxFileBytes"/>); the recording then ends with the last whole frame.
/// </summary>
internal sealed class InputRecorder(string actionsHash, float frameDelta, int seed, int maxEvents = InputRecorder.DefaultMaxEvents)
{
    /// <summary>A written event line is at most about 90 bytes, so this many stay inside the readable size.</summary>
    public const int DefaultMaxEvents = 720_000;

    readonly List<RecordedInputEvent> events = new();
    int lastFrame;
    bool full;

    public bool IsFull => full;

    public void Record(int frame, List<InputEvent> frameEvents)
    {
        if (full) return;
        if (events.Count + frameEvents.Count > maxEvents)
        {
            full = true;
            EngineLog.Warning($"The input recording is full after {lastFrame} frames ({events.Count} events); the rest of the run is not recorded.");
            return;
        }
        lastFrame = frame;
        foreach (var e in frameEvents) events.Add(new RecordedInputEvent(frame, e));
    }

    public InputRecording Build() => new(actionsHash, frameDelta, seed, lastFrame, events);
}
