
namespace Engine;

/// <summary>
/// An event wired in scene data. Persistent calls run first, in order, skipping destroyed targets;
/// then the listeners added at run time. A failing call is logged and the rest still run.
/// </summary>
public abstract class SceneEventBase
{
    [Serialize("calls")] internal List<PersistentCall> PersistentCalls = new();

    public int PersistentCount => PersistentCalls.Count;

    public void AddPersistentCall(PersistentCall call) => PersistentCalls.Add(call);

    public PersistentCall GetPersistentCall(int index) => PersistentCalls[index];

    protected void InvokePersistent(object?[] args)
    {
        foreach (var call in PersistentCalls.ToArray())
        {
            try
            {
                call.Invoke(args);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, call.Target);
            }
        }
    }

    internal void CopyPersistentFrom(SceneEventBase source, Func<EngineObject?, EngineObject?> remap)
    {
        PersistentCalls = new List<PersistentCall>(source.PersistentCalls.Count);
        foreach (var c in source.PersistentCalls) PersistentCalls.Add(c.CloneWith(remap));
    }
}
