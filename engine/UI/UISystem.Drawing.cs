/*
 * Draws the live overlay canvases that draw alone, lowest sorting order first so that higher ones
 * land on top. One mesh builder serves all canvases, so each canvas's batches are submitted before
 * the next is built. The roots list is refilled on each call that gets past the screen size check.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI.Drawing;

namespace Engine.UI;

public sealed partial class UISystem
{
    static readonly Comparison<Canvas> BySortingOrder = static (a, b) =>
    {
        // On equal orders the canvas earlier in Canvas.Live comes first and ends up underneath.
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return Canvas.Live.IndexOf(a).CompareTo(Canvas.Live.IndexOf(b));
    };

    readonly CanvasMeshBuilder overlay = new();

    public void DrawOverlay(RenderSystem system)
    {
        // Reset ahead of the size check, so a frame with an empty screen reports zero draws.
        LastFrameDraws = 0;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        roots.Clear();
        var live = Canvas.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsActiveAndEnabled && c.DrawsAlone && c.IsOverlay) roots.Add(c);
        }
        // Insertion sort: stable by enable order, no allocation.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && BySortingOrder(roots[j], c) > 0)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = c;
        }
        // Maps pixels to clip space from the bottom-left: at width 800, x = 400 gives 2/800 * 400
        // - 1 = 0. The offsets sit in the fourth column, the layout for column vectors, not
        // System.Numerics' row vectors.
        var projection = new Matrix4x4(
            2f / w, 0, 0, -1,
            0, 2f / h, 0, -1,
            0, 0, 1, 0,
            0, 0, 0, 1);
        var context = new DrawContext(Vector3.Zero, w, h);
        var device = system.Device;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            try
            {
                overlay.Build(canvas);
                var batches = overlay.Batches;
                for (int b = 0; b < batches.Count; b++)
                {
                    var batch = batches[b];
                    device.SetScissor(batch.Clip);
                    Graphics.DrawVertices(overlay.Buffer.Data, batch.Start, batch.Count, batch.Material, batch.Texture, null, projection, Matrix4x4.Identity, context);
                    system.CountOverlayDraw();
                    LastFrameDraws++;
                }
            }
            catch (Exception ex)
            {
                // A failing canvas is logged and the loop goes on to the next; its batches already
                // drawn stay counted.
                EngineLog.Exception(ex, canvas);
            }
            finally
            {
                // Runs after a failure too, so the last batch's clip does not cut later drawing.
                device.SetScissor(null);
            }
        }
    }

    /// <summary>Builds an overlay canvas's triangles as its drawing would (for tests and tools).</summary>
    internal void BuildCanvas(Canvas canvas) => overlay.Build(canvas);

    /// <summary>
    /// Both counts describe the latest build, whether from BuildCanvas or DrawOverlay.
    /// </summary>
    internal int BuiltVertexCount => overlay.Buffer.Count;
    internal int BuiltBatchCount => overlay.Batches.Count;
}
