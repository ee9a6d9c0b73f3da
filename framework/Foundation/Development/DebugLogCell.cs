using Engine;

namespace Tarnwick.Development;

/// <summary>One row of the on-screen log: a message and its stack trace.</summary>
public sealed class DebugLogCell : Behaviour
{
    // Plain texts until the engine's UI toolkit provides text labels to bind them to.
    public string messageTextField = "";
    public string stackTraceTextField = "";
}
