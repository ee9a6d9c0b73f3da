using Engine;

namespace Vell;

/// <summary>
/// The look of something caught in an electric arc: while visible its skeleton shows and its sprites take
/// <see cref="TintColor"/>; otherwise the skeleton hides and the sprites get their own colours back. Switched off,
/// it always ends hidden and untinted.
/// </summary>
public class Electrocuter : Flicker
{
    public Tint? Tint;
    public GameObject? Skeletton;
    public Color TintColor = new(0.55f, 0.8f, 1f);

    public override void Enable(bool enable)
    {
        base.Enable(enable);
        if (!enable) OnFlicker(false);
    }

    protected override void OnFlicker(bool visible)
    {
        if (Skeletton != null) Skeletton.SetActive(visible);
        if (Tint == null) return;
        if (visible) Tint.SetTint(TintColor);
        else Tint.UnTint();
    }
}
