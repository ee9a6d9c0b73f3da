/*
 * Contract for checking the internet connection and requesting access, silently if asked.
 */
namespace Tarnwick.Platforms;

public interface INetworkService : IPlatformService, IDisposable
{
    bool HasInternetConnection { get; }

    Task<bool> RequestInternetAccess(bool silent);

    bool IsConnecting { get; }
}
