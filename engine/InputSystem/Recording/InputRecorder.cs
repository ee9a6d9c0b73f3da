using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Recording;

/// <summary>
/// Collects the events every frame applies, for a recording of the run. It stops at a size whose file can still
/// be read back (<see cref="InputRecording.EventLimit"/>, <see cref="InputRecording.MaxFrames"/>); once full it
/// stays full, so the recording ends with the last whole frame.
/// </summary>
internal sealed class InputRecorder(string actionsHash, float frameDelta, int seed, string? start = null, int maxEvents = InputRecorder.DefaultMaxEvents)
{
    public const int DefaultMaxEvents = InputRecording.MaxEvents;

    readonly List<RecordedInputEvent> events = new();
    int lastFrame;
    bool full;

    public bool IsFull => full;

    public void Record(int frame, List<InputEvent> frameEvents)
    {
        if (full) return;
        int count = events.Count + frameEvents.Count;
        if (frame > InputRecording.MaxFrames || count > maxEvents || count > InputRecording.EventLimit(frame))
        {
            full = true;
            EngineLog.Warning($"The input recording is full after {lastFrame} frames ({events.Count} events); the rest of the run is not recorded.");
            return;
        }
        lastFrame = frame;
        foreach (var e in frameEvents) events.Add(new RecordedInputEvent(frame, e));
    }

    public InputRecording Build() => new(actionsHash, frameDelta, seed, lastFrame, events, start);
}
