using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>
/// The nozzle's search beam: it blinks every other frame while seeking, takes its colour from <see cref="gradient"/>
/// by the hold progress <see cref="CurrentWidth"/>, narrows from (min + max) / 2 to min / 2 as the hold goes on, and
/// reaches down to the ground under each of its top corners (40 units at most, plus 0.75).
/// </summary>
public class Seeker : Behaviour
{
    public const float GroundRay = 40f, GroundExtra = 0.75f;

    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? spriteRendererLeft, spriteRendererRight;
    public Transform? transformLeft, transformRight;
    public Light2D? light;
    public Gradient gradient = new();
    public float seekerMaxWidth = 3f;
    public float seekerMinWidth = 0.2f;
    public float CurrentWidth;
    public float startY;
    public bool flickered;

    /// <summary>The beam's corners (local): top left, top right, bottom left, bottom right.</summary>
    public readonly Vector2[] Corners = new Vector2[4];

    public bool RenderersOn { get; private set; }

    protected override void Start()
    {
        startY = transformLeft != null ? transformLeft.LocalPosition.Y : 0f;
        updateShape();
    }

    public void ShutDown()
    {
        setRenderers(false);
        CurrentWidth = 0f;
    }

    public void UpdateSeeking()
    {
        bool wasFlickered = flickered;
        flickered = !flickered;
        setRenderers(!wasFlickered);
        setColor(gradient.Evaluate(CurrentWidth));
        updateShape();
    }

    void setRenderers(bool on)
    {
        RenderersOn = on;
        if (spriteRenderer != null) spriteRenderer.Enabled = on;
        if (spriteRendererLeft != null) spriteRendererLeft.Enabled = on;
        if (spriteRendererRight != null) spriteRendererRight.Enabled = on;
        if (light != null) light.Enabled = on;
    }

    void setColor(Color color)
    {
        if (spriteRenderer != null) spriteRenderer.Color = color;
        if (spriteRendererLeft != null) spriteRendererLeft.Color = color;
        if (spriteRendererRight != null) spriteRendererRight.Color = color;
        if (light != null) light.Color = color;
    }

    /// <summary>Half the beam's width at the nozzle.</summary>
    public float HalfWidth => (seekerMinWidth + seekerMaxWidth * (1f - CurrentWidth)) / 2f;

    void updateShape()
    {
        float h = HalfWidth;
        float dL = groundBelow(-h), dR = groundBelow(h);
        Corners[0] = new Vector2(-h, 0f);
        Corners[1] = new Vector2(h, 0f);
        Corners[2] = new Vector2(-h, -dL);
        Corners[3] = new Vector2(h, -dR);
        if (transformLeft != null)
        {
            transformLeft.LocalPosition = new Vector3(-h, startY, 0f);
            transformLeft.LocalScale = new Vector3(1f, dL * 10f, 1f);
        }
        if (transformRight != null)
        {
            transformRight.LocalPosition = new Vector3(h, startY, 0f);
            transformRight.LocalScale = new Vector3(1f, dR * 10f, 1f);
        }
        // The beam's body: a quad as wide as the beam, as long as its longer edge, hung from the nozzle.
        if (spriteRenderer != null)
        {
            float height = MathF.Max(dL, dR);
            spriteRenderer.Transform.LocalPosition = new Vector3(0f, -height / 2f, 0f);
            spriteRenderer.Transform.LocalScale = new Vector3(2f * h, height, 1f);
        }
    }

    float groundBelow(float x)
    {
        var p = Transform.Position;
        var corner = Vector3.Transform(new Vector3(x, 0f, 0f), Transform.Rotation) + p;
        var hit = Physics2D.Raycast(new Vector2(corner.X, corner.Y), -Vector2.UnitY, GroundRay, Layers.Ground.ToLayerMask());
        return (hit ? hit.Distance : 0f) + GroundExtra;
    }
}
