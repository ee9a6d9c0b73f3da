using Engine;

namespace Vell;

/// <summary>The stage's input handler; the game controller enables it for a run and disables it after.</summary>
public class InputHandler : Behaviour
{
}
