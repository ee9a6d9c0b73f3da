using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>An asynchronous scene load or unload. Awaitable, yieldable from routines, and completable at once.</summary>
public sealed class LoadOperation : IPendingOperation
{
    readonly TaskCompletionSource done = new();
    bool allowSceneActivation = true;

    internal LoadOperation(SceneSource? source, LoadSceneMode mode, Scene unloadTarget, bool isUnload)
    {
        Source = source;
        Mode = mode;
        UnloadTarget = unloadTarget;
        IsUnload = isUnload;
        RequestFrame = Time.FrameCount;
    }

    internal SceneSource? Source { get; }
    internal LoadSceneMode Mode { get; }
    internal Scene UnloadTarget { get; }
    internal bool IsUnload { get; }
    internal int RequestFrame { get; }
    internal long RequestOrder;
    internal IReadOnlyList<GameObject>? Staged;

    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public int Priority { get; set; }

    /// <summary>The scene's file did not load (the error is logged): the scene is loaded empty.</summary>
    public bool Failed { get; internal set; }

    /// <summary>The scene this operation loaded (valid once done).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>While false, a load holds at progress 0.9 without activating.</summary>
    public bool AllowSceneActivation
    {
        get => allowSceneActivation;
        set => allowSceneActivation = value;
    }

    public event Action<LoadOperation>? Completed;

    /// <summary>Loads and activates now, synchronously.</summary>
    public void FinishNow() => SceneManager.FinishNow(this);

    public TaskAwaiter GetAwaiter() => done.Task.GetAwaiter();

    public Task AsTask() => done.Task;

    internal void MarkDone()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        SceneManager.QueueCompletion(this);
    }

    internal void RaiseCompleted()
    {
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        done.TrySetResult();
    }
}
