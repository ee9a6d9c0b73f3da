using System.Numerics;
using Engine.Rendering;
using Engine.UI.Layouts;

namespace Engine.UI.Drawing;

/// <summary>
/// Something a canvas draws inside its rect. The drawn colour is <see cref="Color"/> times the cross-faded tint
/// (which transitions animate, leaving <see cref="Color"/> alone) times the alpha of the canvas groups above.
/// Meshes are rebuilt as the canvas draws, so a change shows in the next frame without marking anything.
/// </summary>
[Requires(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    [Serialize("Color")] Color color = Color.White;
    [Serialize("Material")] Material? material;
    [Serialize("RaycastTarget")] bool raycastTarget = true;

    Color tint = Color.White;
    Color fadeFrom, fadeTo;
    float fadeDuration, fadeElapsed;
    bool fadeUnscaled;

    /// <summary>Graphics whose tint is fading, advanced in the UI layout phase.</summary>
    internal static readonly List<Graphic> Fading = new();

    public Color Color { get => color; set => color = value; }

    /// <summary>The material; the kind's shared default ("UI/Default", "UI/Text") when none is set.</summary>
    public Material Material
    {
        get => material ? material! : DefaultMaterials.Get(DefaultMaterialName);
        set => material = value;
    }

    protected virtual string DefaultMaterialName => "UI/Default";

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The tint cross-fades animate.</summary>
    public Color CanvasTint => tint;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas on the object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.ParentInternal)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>Asks for a new layout of the canvas; meshes are rebuilt every drawn frame anyway.</summary>
    public void SetAllDirty() => Layout.MarkForRebuild(RectTransform);

    /// <summary>Fades the tint to a colour over seconds of scaled or unscaled time; without alpha the tint's alpha stays.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.A = tint.A;
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = tint;
        target.A = alpha;
        StartFade(target, duration, ignoreTimeScale);
    }

    void StartFade(Color target, float duration, bool unscaled)
    {
        if (!(duration > 0) || !IsActiveAndEnabled)
        {
            tint = target;
            Fading.Remove(this);
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeDuration = duration;
        fadeElapsed = 0;
        fadeUnscaled = unscaled;
        if (!Fading.Contains(this)) Fading.Add(this);
    }

    /// <summary>Advances the fade; false once it has ended.</summary>
    internal bool AdvanceFade(float scaledDelta, float unscaledDelta)
    {
        fadeElapsed += fadeUnscaled ? unscaledDelta : scaledDelta;
        float t = GameMath.Clamp01(fadeElapsed / fadeDuration);
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        return t < 1f;
    }

    internal override void EngineDisable()
    {
        // A fade that cannot finish while hidden lands at once.
        if (Fading.Remove(this)) tint = fadeTo;
    }

    // ---- drawing --------------------------------------------------------------------------------

    /// <summary>How many texture runs the graphic draws in (text over several glyph pages has more than one).</summary>
    internal virtual int RunCount => 1;

    /// <summary>The texture of a run; null draws with the material's own.</summary>
    internal virtual Texture? RunTexture(int run) => null;

    /// <summary>Adds the run's triangles in local rect space; the buffer's matrix and colour are set.</summary>
    internal abstract void Populate(int run, UIVertexBuffer buffer);

    /// <summary>Called once per drawn frame before the runs are populated.</summary>
    internal virtual void PrepareMesh() { }

    /// <summary>Whether the point (screen pixels) hits the graphic; the rect by default.</summary>
    internal virtual bool HitTest(Vector2 screenPoint, Camera? eventCamera) =>
        RectUtil.Contains(RectTransform, screenPoint, eventCamera);

    /// <summary>The rect drawn into, after any aspect or native-size rules.</summary>
    protected Rect DrawRect => RectTransform.Rect;
}
