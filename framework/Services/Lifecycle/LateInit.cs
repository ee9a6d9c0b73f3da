using Engine;

namespace Tarnwick;

/// <summary>Raises scene-wired events at creation, on the first frame and at destruction; runs after other components.</summary>
[ExecutionOrder(10000)]
public class LateInit : Behaviour
{
    public SceneEvent LateStart = new();
    public SceneEvent LateAwake = new();
    public SceneEvent LateOnDestroy = new();

    protected override void Awake() => LateAwake.Invoke();

    protected override void Start() => LateStart.Invoke();

    protected override void OnDestroy() => LateOnDestroy.Invoke();
}
