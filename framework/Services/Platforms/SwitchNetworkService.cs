namespace Tarnwick.Platforms;

/// <summary>The network service of another platform's service set; it answers as the base does.</summary>
public class SwitchNetworkService : NetworkServiceBase
{
}
