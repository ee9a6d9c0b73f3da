using Engine;

namespace Tarnwick;

/// <summary>Raises scene-wired events at creation, on the first frame and at destruction; runs before other components.</summary>
[ExecutionOrder(-10000)]
public class EarlyInit : Behaviour
{
    public SceneEvent EarlyAwake = new();
    public SceneEvent EarlyStart = new();
    public SceneEvent EarlyOnDestroy = new();

    protected override void Awake() => EarlyAwake.Invoke();

    protected override void Start() => EarlyStart.Invoke();

    protected override void OnDestroy() => EarlyOnDestroy.Invoke();
}
