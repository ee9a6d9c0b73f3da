using Engine;

namespace Tarnwick.Platforms;

/// <summary>The core service of both sets, hosted on the locator's object.</summary>
public class ApplicationCoreService : CoreServiceBase
{
    public ApplicationCoreService(GameObject host) => Host = host;

    protected GameObject Host { get; }
}
