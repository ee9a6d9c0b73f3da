using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless game on an 800 × 600 screen recording draws, with helpers that build interfaces in code.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly TestGame Game;
    protected static readonly Font TestFont = TestFonts.Load("DejaVuSans");

    protected UiFixture(int width = 800, int height = 600, bool recordDraws = true)
    {
        Game = TestGame.Create(new TestGameOptions { Screen = (width, height), RecordDraws = recordDraws });
    }

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected static NullGraphicsDevice Device => (NullGraphicsDevice)Graphics.Device;

    protected static Canvas NewCanvas(string name = "Canvas", float scale = 1f, int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(Canvas));
        var c = go.GetComponent<Canvas>()!;
        c.ScaleFactor = scale;
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child rect: anchors, pivot, anchored position and size.</summary>
    protected static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred child of a fixed size at a position from the parent's centre.</summary>
    protected static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    protected static T With<T>(RectTransform rt, Action<T>? configure = null) where T : Component
    {
        var c = rt.GameObject.AddComponent<T>();
        configure?.Invoke(c);
        return c;
    }

    /// <summary>Bottom-left and top-right world corners.</summary>
    protected static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>The overlay draws of the last frame (those with the UI shaders).</summary>
    protected static List<RecordedDraw> UiDraws() =>
        Device.LastFrame.Where(d => d.Material && d.Material!.Shader.Name.StartsWith("UI/", StringComparison.Ordinal)).ToList();
}
