using Engine;

namespace Tarnwick.Connect;

/// <summary>Announces the installation to the connect service on its first frame.</summary>
public class TWStartup : Behaviour
{
    protected override void Start() => TWController.Instance.Connect();
}
