using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The opening's power gauge in the view's lower left corner: while animated its level sweeps up and down between
/// 0 and 1 at <see cref="percentagePerSecond"/> (game time), the fill and the marker following it, and its sound
/// plays backwards while the level falls. It keeps its level and direction between holds.
/// </summary>
public class IntroGauge : Behaviour
{
    public float percentage;
    public bool up = true;
    public float direction = 1f;
    public float percentagePerSecond = 0.5f;
    public Transform? cameraTransform;
    public SpriteRenderer? bar;
    public Transform? fill;
    public Transform? indicator;
    public AudioSource? audio;

    protected override void Start() => Enabled = false;

    public void Animate()
    {
        audio.OrNull()?.Play();
        Enabled = true;
    }

    public void StopAnimate()
    {
        audio.OrNull()?.Stop();
        Enabled = false;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the level by one frame of the given length.</summary>
    public void Step(float deltaTime)
    {
        percentage += percentagePerSecond * direction * deltaTime;
        if (up && percentage >= 1f)
        {
            percentage = 1f;
            up = false;
            direction = -direction;
            if (audio != null) audio.Pitch = -1f;
        }
        if (!up && percentage <= 0f)
        {
            percentage = 0f;
            up = true;
            direction = -direction;
            if (audio != null) audio.Pitch = 1f;
        }
        float h = PixelPerfectCameraSize.SizeExact.Y;
        if (fill != null)
        {
            var scale = fill.LocalScale;
            fill.LocalScale = new Vector3(scale.X, h * percentage * 10f, scale.Z);
        }
        if (indicator != null) indicator.LocalPosition = new Vector3(0f, h * percentage, 0f);
    }

    /// <summary>Sticks the gauge to the view's lower left corner and gives the bar the view's height.</summary>
    public void CameraSizeChanged()
    {
        var size = PixelPerfectCameraSize.SizeExact;
        if (cameraTransform != null)
        {
            var c = cameraTransform.Position;
            Transform.Position = new Vector3(c.X - size.X / 2f, c.Y - size.Y / 2f, 0f);
        }
        if (bar != null) bar.Size = new Vector2(bar.Size.X, size.Y);
    }
}
