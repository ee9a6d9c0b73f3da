using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A colour flash of a sprite from its own colour to <see cref="PulseColor"/>; <see cref="Pause"/> holds it.</summary>
public class SpritePulse : Pulse
{
    public SpriteRenderer? spriteRenderer;
    public Color PulseColor = Color.White;

    Color restColor;
    bool rested;
    bool paused;

    protected override void Start() => Rest();

    /// <summary>Stops the running flash; with <paramref name="pause"/> false the flash starts again from the beginning.</summary>
    public void Pause(bool pause)
    {
        paused = pause;
        if (pause) StopPulse();
        else StartPulse();
    }

    protected override void Update()
    {
        if (!paused) base.Update();
    }

    void Rest()
    {
        if (rested || spriteRenderer == null) return;
        restColor = spriteRenderer.Color;
        rested = true;
    }

    protected override void Apply(float value)
    {
        Rest();
        if (spriteRenderer != null) spriteRenderer.Color = Color.Lerp(restColor, PulseColor, value);
    }
}
