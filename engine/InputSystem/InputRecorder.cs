namespace Engine.InputSystem;

/// <summary>Collects the events every frame applies, for a recording of the run.</summary>
internal sealed class InputRecorder(string actionsHash, float frameDelta, int seed)
{
    readonly List<RecordedInputEvent> events = new();
    int lastFrame;

    public void Record(int frame, List<InputEvent> frameEvents)
    {
        lastFrame = frame;
        foreach (var e in frameEvents) events.Add(new RecordedInputEvent(frame, e));
    }

    public InputRecording Build() => new(actionsHash, frameDelta, seed, lastFrame, events);
}
