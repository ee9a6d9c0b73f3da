using Engine;

namespace Tarnwick;

/// <summary>The non-generic part of the game controller of a game scene.</summary>
public class GameControllerBase : Behaviour
{
}
