namespace Engine.Rendering;

/// <summary>
/// After the frame's cameras have drawn, tells renderers (and the behaviours beside them) that a camera now
/// sees them or no longer does. Installed after the render system, so its turn in the render phase comes
/// once every camera is done; the callbacks run outside any draw, so they may change the scene.
/// </summary>
internal sealed class RendererVisibility : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.Render;

    readonly List<Renderer> visible = new();
    readonly List<Renderer> becameVisible = new();
    readonly List<Renderer> becameInvisible = new();
    readonly List<Behaviour> receivers = new();

    static readonly Action<Behaviour> Visible = static b => b.CallOnBecameVisible();
    static readonly Action<Behaviour> Invisible = static b => b.CallOnBecameInvisible();

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    internal static void Install()
    {
        if (EngineLoop.GetSubsystem<RendererVisibility>() is null) EngineLoop.AddSubsystem(new RendererVisibility());
    }

    public void OnFixedStep() { }

    public void OnFrame(FramePhase phase) { }

    // The live renderers' version when the visible list was last known to hold only live, enabled renderers.
    int checkedLiveVersion = -1;

    // Where drawing keeps the marks of the renderers it copies.
    RenderSystem? system;

    public void OnRender()
    {
        int frame = Time.FrameCount;
        system ??= EngineLoop.GetSubsystem<RenderSystem>();
        // Every visible renderer drawn again, and none switched off or destroyed since: none became invisible.
        bool allStay = Renderer.SeenVisible(frame) == visible.Count && Renderer.LiveVersion == checkedLiveVersion;
        // As many may leave at once as are visible: room made while they were seen, not in the frame they all go.
        if (becameInvisible.Capacity < visible.Count) becameInvisible.Capacity = visible.Capacity;
        for (int i = visible.Count - 1; i >= 0 && !allStay; i--)
        {
            var r = visible[i];
            if (r.IsAlive && (system is null ? r.SeenFrame == frame : system.SeenIn(r, frame)) && r.IsActiveAndEnabled) continue;
            r.IsVisible = false;
            system?.VisibilityChanged(r);
            visible.RemoveAt(i);
            if (r.IsAlive) becameInvisible.Add(r);
        }
        checkedLiveVersion = Renderer.LiveVersion;
        var seen = Renderer.NewlySeen(frame);
        for (int i = 0; i < seen.Count; i++)
        {
            var r = seen[i];
            if (!r.InLive || r.IsVisible || r.SeenFrame != frame) continue;
            r.IsVisible = true;
            system?.VisibilityChanged(r);
            visible.Add(r);
            becameVisible.Add(r);
        }
        seen.Clear();
        Notify(becameInvisible, Invisible);
        Notify(becameVisible, Visible);
    }

    void Notify(List<Renderer> renderers, Action<Behaviour> call)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive) continue;
            // Copied first: a callback may add or remove components.
            receivers.Clear();
            foreach (var c in r.GameObject.ComponentList)
                if (c is Behaviour b) receivers.Add(b);
            foreach (var b in receivers)
                if (b.IsActiveAndEnabled || ReferenceEquals(b, r)) Lifecycle.Guard(b, call);
        }
        renderers.Clear();
        receivers.Clear();
    }

    public void OnReset()
    {
        system = null;
        checkedLiveVersion = -1;
        visible.Clear();
        becameVisible.Clear();
        becameInvisible.Clear();
    }
}
