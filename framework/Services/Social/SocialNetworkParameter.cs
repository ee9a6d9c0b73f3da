using Engine.Rendering;

namespace Tarnwick;

/// <summary>A social network's web address and icon.</summary>
[Serializable]
public struct SocialNetworkParameter
{
    public string Link;
    public Sprite? Icon;
}
