/*
 * Immutable test of one parameter, held by a transition: the mode, the parameter's index and the
 * threshold to compare with.
 */
namespace Engine.Animation;

public sealed class AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, int parameterIndex, float threshold)
    {
        Mode = mode;
        ParameterIndex = parameterIndex;
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }

    /// <summary>Index into the controller's parameters.</summary>
    public int ParameterIndex { get; }

    /// <summary>
    /// Zero for If and IfNot, which AnimatorControllerFile reads without a threshold.
    /// </summary>
    public float Threshold { get; }
}
