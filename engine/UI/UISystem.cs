using Engine.Rendering;
using Engine.UI.Controls;
using Engine.UI.Drawing;
using Engine.UI.Layouts;

namespace Engine.UI;

/// <summary>
/// The interface toolkit's place in the frame. UI layout phase (11): cross-fades advance, root canvases take their
/// scale and screen size (camera and world canvases get their renderer), and every canvas with layout controllers is laid out (unchanged
/// inputs set unchanged values, which cost no re-anchoring). Rendering (14), as the render system's overlay: overlay
/// canvases draw over every camera by sorting order, each in hierarchy order, batched by material, texture and clip;
/// camera and world canvases draw as renderers with their cameras.
/// Nothing here allocates once the buffers have grown to the interface.
/// </summary>
public sealed partial class UISystem : IEngineSubsystem, IRenderOverlay, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.UiLayout;

    readonly List<Canvas> roots = new();

    public static UISystem? Current { get; private set; }

    public UISystem() => Current = this;

    /// <summary>Draws the overlay canvases through this render system.</summary>
    public void AttachTo(RenderSystem render)
    {
        ArgumentNullException.ThrowIfNull(render);
        render.AddOverlay(this);
    }

    public int OverlayOrder => 0;

    /// <summary>Draw calls the overlay canvases made in the last frame.</summary>
    public int LastFrameDraws { get; private set; }

    public void OnFixedStep() { }

    public void OnRender() { }

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.UiLayout) return;
        Selectable.RefreshAll();
        AdvanceFades();
        LayOut();
    }

    static void AdvanceFades()
    {
        var fading = Graphic.Fading;
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (!g || !g.AdvanceFade(scaled, unscaled)) fading.RemoveAt(i);
        }
    }

    /// <summary>Sizes root canvases, then lays them out.</summary>
    public void LayOut()
    {
        var live = Canvas.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsRootCanvas) continue;
            try
            {
                var scaler = c.GetComponent<CanvasScaler>();
                if (scaler != null && scaler.IsActiveAndEnabled) scaler.Apply(c);
                c.FitToScreen(Screen.Width, Screen.Height);
                // Camera and world canvases draw as renderers of their cameras.
                if (c.RenderMode != CanvasRenderMode.ScreenSpaceOverlay && c.GetComponent<CanvasRenderer>() == null) c.GameObject.AddComponent<CanvasRenderer>();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, c);
            }
        }
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsRootCanvas) continue;
            try
            {
                LayoutRebuilder.Rebuild(c.RectTransform);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, c);
            }
        }
    }

    public void OnReset()
    {
        Canvas.Live.Clear();
        Graphic.Fading.Clear();
        roots.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
