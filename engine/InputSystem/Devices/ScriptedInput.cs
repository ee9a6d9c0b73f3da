using Engine.InputSystem.Recording;

namespace Engine.InputSystem.Devices;

/// <summary>
/// Input from a script or a recording instead of devices (the headless host, tests, replays). Queued events are
/// applied in the input phase of the next frame, or a given number of frames later; a recording plays its
/// events on the frames they were recorded on.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<RecordedInputEvent> pending = new();
    InputRecording? playback;
    int playbackIndex;
    readonly float[,] rumble = new float[4, 2];

    /// <summary>Applies the event in the next frame's input phase, or that many frames after it.</summary>
    public void Queue(InputEvent e, int framesAfterNext = 0)
    {
        int frame = Time.FrameCount + 1 + Math.Max(0, framesAfterNext);
        // Kept in frame order; events of one frame stay in the order they were queued.
        int i = pending.Count;
        while (i > 0 && pending[i - 1].Frame > frame) i--;
        pending.Insert(i, new RecordedInputEvent(frame, e));
    }

    /// <summary>Plays the recording's events on their frames from now on.</summary>
    public void Play(InputRecording recording)
    {
        playback = recording;
        playbackIndex = 0;
    }

    public bool IsPlaying => playback is not null && playbackIndex < playback.Events.Count;

    /// <summary>The motor speeds the game last set on a pad (tests read rumble here).</summary>
    public (float Low, float High) Rumble(int slot) => ((uint)slot < 4) ? (rumble[slot, 0], rumble[slot, 1]) : default;

    void IInputSource.Poll(int frame, List<InputEvent> events)
    {
        if (playback is not null)
        {
            var list = playback.Events;
            while (playbackIndex < list.Count && list[playbackIndex].Frame <= frame) events.Add(list[playbackIndex++].Event);
        }
        int n = 0;
        while (n < pending.Count && pending[n].Frame <= frame) events.Add(pending[n++].Event);
        if (n > 0) pending.RemoveRange(0, n);
    }

    void IInputSource.SetRumble(int slot, float low, float high)
    {
        if ((uint)slot >= 4) return;
        rumble[slot, 0] = low;
        rumble[slot, 1] = high;
    }
}
