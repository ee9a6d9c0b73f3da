using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// Colours the active sprites below it, found when it starts, by multiplying their colours of that moment with a tint;
/// <see cref="UnTint"/> gives them those colours back.
/// </summary>
public class Tint : Behaviour
{
    SpriteRenderer[]? sprites;
    Color[]? startColors;

    protected override void Start() => capture();

    void capture()
    {
        if (sprites != null) return;
        sprites = GetComponentsInChildren<SpriteRenderer>();
        startColors = new Color[sprites.Length];
        for (int i = 0; i < sprites.Length; i++) startColors[i] = sprites[i].Color;
    }

    /// <summary>The sprites the tint works on.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites
    {
        get
        {
            capture();
            return sprites!;
        }
    }

    public void SetTint(Color color)
    {
        capture();
        for (int i = 0; i < sprites!.Length; i++)
            if (sprites[i] != null) sprites[i].Color = startColors![i] * color;
    }

    public void UnTint()
    {
        capture();
        for (int i = 0; i < sprites!.Length; i++)
            if (sprites[i] != null) sprites[i].Color = startColors![i];
    }
}
