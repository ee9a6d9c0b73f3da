using Engine;

namespace Tarnwick.Development;

/// <summary>One row of the on-screen log: a message and its stack trace.</summary>
public sealed class DebugLogCell : Behaviour
{
    public TextLabel? messageTextField;
    public TextLabel? stackTraceTextField;
}
