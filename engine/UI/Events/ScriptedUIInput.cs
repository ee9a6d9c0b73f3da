using System.Numerics;

namespace Engine.UI.Events;

/// <summary>
/// Interface input set from code: tests and the headless host drive the event system through it. Pointer and
/// navigation states hold until changed; submit, cancel and scroll count for the next frame only.
/// </summary>
public sealed class ScriptedUIInput : IUIInputSource
{
    readonly List<UIPointerInput> pointers = new();
    bool submit, cancel;
    int consumedFrame = -1;

    public int PointerCount => pointers.Count;
    public UIPointerInput GetPointer(int index) => pointers[index];
    public Vector2 Navigate { get; set; }
    public bool SubmitPressed => submit;
    public bool CancelPressed => cancel;

    int Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return i;
        return -1;
    }

    void Set(int id, Func<UIPointerInput, UIPointerInput> change)
    {
        int i = Find(id);
        if (i < 0)
        {
            pointers.Add(change(new UIPointerInput(id, Vector2.Zero, false, Vector2.Zero)));
            return;
        }
        pointers[i] = change(pointers[i]);
    }

    public void MovePointer(Vector2 position, int id = -1) => Set(id, p => p with { Position = position });
    public void PressPointer(int id = -1) => Set(id, p => p with { Down = true });
    public void ReleasePointer(int id = -1) => Set(id, p => p with { Down = false });
    public void ScrollPointer(Vector2 delta, int id = -1) => Set(id, p => p with { Scroll = delta });

    /// <summary>Takes the pointer away (a touch that ended).</summary>
    public void RemovePointer(int id)
    {
        int i = Find(id);
        if (i >= 0) pointers.RemoveAt(i);
    }

    public void Submit() => submit = true;
    public void Cancel() => cancel = true;

    /// <summary>Called by the module after it read a frame: one-frame inputs end.</summary>
    internal void EndFrame()
    {
        if (consumedFrame == Time.FrameCount) return;
        consumedFrame = Time.FrameCount;
        submit = cancel = false;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Scroll != Vector2.Zero) pointers[i] = pointers[i] with { Scroll = Vector2.Zero };
    }
}
