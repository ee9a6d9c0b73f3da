using System.Collections;

namespace Vell;

/// <summary>A two-way branch: <c>Exit</c> when the evaluation holds, <c>ExitFalse</c> otherwise; it takes no frame.</summary>
public abstract class BinaryConditionalNode : BaseNode
{
    public int ExitFalse;

    /// <summary>The outcome of the last evaluation.</summary>
    public bool result;

    public abstract bool Evaluate();

    public override IEnumerator Execute()
    {
        result = Evaluate();
        yield break;
    }

    public override BaseNode? NextNode => result ? GetOutputNode("Exit") : GetOutputNode("ExitFalse");
}
