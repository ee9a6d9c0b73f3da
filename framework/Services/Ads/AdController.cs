using Engine;

namespace Tarnwick;

/// <summary>The place of an advert service in the main-controller template.</summary>
public abstract class AdController : Behaviour
{
    public abstract void Initialize();

    public abstract bool IsReady();

    public abstract void Show(string zone, bool pause, Action<InterstitialResult>? callback);
}
