namespace Engine.ContentSystem;

/// <summary>Completes content handles in the frame after they were requested.</summary>
internal sealed class ContentHandleQueue : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.Input;

    public static readonly ContentHandleQueue Instance = new();

    readonly List<IPendingLoad> pending = new();
    readonly List<IPendingLoad> due = new();

    public void Add(IPendingLoad load) => pending.Add(load);

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.Input || pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].RequestFrame >= Time.FrameCount) continue;
            due.Add(pending[i]);
            pending.RemoveAt(i--);
        }
        // Completion may request more loads; those wait for the next frame.
        foreach (var d in due) d.Complete();
        due.Clear();
    }

    public void OnFixedStep() { }

    public void OnRender() { }

    public void OnReset()
    {
        foreach (var p in pending) p.Cancel();
        pending.Clear();
        due.Clear();
    }
}
