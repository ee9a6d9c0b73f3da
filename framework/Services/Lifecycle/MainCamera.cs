using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>The camera created last is the only active main camera: a new one switches the previous one's object off.</summary>
public class MainCamera : Behaviour
{
    public static MainCamera? ActiveCamera { get; private set; }

    public Camera? Camera { get; private set; }

    protected override void Awake()
    {
        Camera = GetComponent<Camera>();
        var previous = ActiveCamera;
        if (previous != null && previous != this) previous.GameObject.SetActive(false);
        ActiveCamera = this;
    }

    public void CleanUp() { }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => ActiveCamera = null;
}
