using Engine;

namespace Tarnwick;

/// <summary>The social-links place of the template; the links themselves come from <see cref="SocialNetworkControllerService"/>.</summary>
public class SocialNetworkController : Behaviour
{
}
