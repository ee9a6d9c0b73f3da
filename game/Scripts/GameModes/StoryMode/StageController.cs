using Engine;

namespace Vell;

/// <summary>Loads and readies a stage; told when the run stops.</summary>
public class StageController : Behaviour
{
    public static StageController? Current { get; private set; }

    public bool Stopped { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void StopGame() => Stopped = true;
}
