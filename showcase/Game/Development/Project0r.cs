using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A projector prototype: its material's "_Flicker" vector dips now and then, x to 0.3 and y to 0 for a tenth of a
/// second each, about once a second each. Without a material it switches itself off.
/// </summary>
public class Project0r : Behaviour
{
    public const float DegreeToRad = MathF.PI / 180f;

    public float BlendDuration = 0.5f;
    public float Angle = 90f;
    public float MaxSpeed = 1f;
    public float currentSpeed;
    public Material? Material;
    public string propertyFlickerName = "_Flicker";
    public Vector4 flicker = Vector4.One;

    int propertyFlickerId;
    Action<bool>? dipX, dipY;

    protected override void Awake()
    {
        dipX = on => flicker.X = on ? 0.3f : 1f;
        dipY = on => flicker.Y = on ? 0f : 1f;
    }

    protected override void OnEnable()
    {
        if (Material == null)
        {
            Enabled = false;
            return;
        }
        propertyFlickerId = Shader.PropertyId(propertyFlickerName);
    }

    protected override void Update()
    {
        if (Material == null) return;
        if (flicker.X > 0f) RandomExtensions.Flicker(this, 1f, 0.1f, dipX!);
        if (flicker.Y > 0f) RandomExtensions.Flicker(this, 1f, 0.1f, dipY!);
        if (Material.HasProperty(propertyFlickerId)) Material.SetVector(propertyFlickerId, flicker);
    }
}
