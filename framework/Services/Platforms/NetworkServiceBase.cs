/*
 * Answers connection questions from the engine's reachability value, read afresh on each call.
 */
using Engine;

namespace Tarnwick.Platforms;

/// <summary>Reachability as the platform reports it.</summary>
public class NetworkServiceBase : INetworkService
{
    public virtual bool HasInternetConnection => Application.InternetReachability != InternetReachability.NotReachable;

    public virtual bool IsConnecting => false;

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual void Setup() { }

    public virtual void Update() { }

    /// <summary>
    /// Shows no prompt whatever silent says; the result is simply the current reachability.
    /// </summary>
    public virtual Task<bool> RequestInternetAccess(bool silent) => Task.FromResult(HasInternetConnection);
}
