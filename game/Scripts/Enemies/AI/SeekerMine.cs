using Engine;

namespace Vell;

/// <summary>A seeker mine; its killed-by event is wired in scene data.</summary>
public class SeekerMine : Behaviour
{
}
