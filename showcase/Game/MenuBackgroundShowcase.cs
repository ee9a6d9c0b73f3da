using System.Numerics;
using Engine;
using Engine.Rendering;
using Vell;

namespace Showcase;

/// <summary>
/// Shows a world's menu background alone: it fades the background in (grey with <see cref="Locked"/>) and swings the
/// camera's parent slowly across <see cref="PanWidth"/> units, so the layers' depth shows.
/// </summary>
public class MenuBackgroundShowcase : Behaviour
{
    public bool Locked;
    public float PanWidth = 6f;
    public float PanSeconds = 12f;

    Transform? rig;
    Vector3 start;

    protected override void Start()
    {
        var background = FindObjectOfType<MenuBackground>();
        if (background != null)
        {
            if (Locked) background.SetLocked();
            background.FadeIn(null);
        }
        var camera = Camera.Main;
        rig = camera != null ? camera.Transform.Parent : null;
        if (rig != null) start = rig.Position;
    }

    protected override void Update()
    {
        if (rig == null || PanSeconds <= 0f) return;
        float t = (1f - MathF.Cos(Time.UnscaledTime * MathF.Tau / PanSeconds)) * 0.5f;
        rig.Position = start + new Vector3(PanWidth * t, 0f, 0f);
    }
}
