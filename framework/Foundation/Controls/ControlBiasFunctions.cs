/*
 * Turns a ControlBias value into a curve; apart from the linear one, the curves flatten small
 * deflections while leaving -1, 0 and 1 in place.
 */
namespace Tarnwick.Controls;

/// <summary>The response curves of the touch sticks; the even powers keep the sign.</summary>
public static class ControlBiasFunctions
{
    /// <summary>
    /// Held in fields so that GetFunction hands out the same delegate on repeated calls.
    /// </summary>
    static readonly ControlBiasFunction Linear = ControlBiasFunctionLinear;
    static readonly ControlBiasFunction Exponential = ControlBiasFunctionExponential;
    static readonly ControlBiasFunction Cubic = ControlBiasFunctionCubic;
    static readonly ControlBiasFunction Quartic = ControlBiasFunctionQuartic;

    public static float ControlBiasFunctionLinear(float x) => x;

    /// <summary>
    /// The minus applies to the first factor only: -0.5 gives 0.5 * -0.5 = -0.25, so the sign
    /// survives.
    /// </summary>
    public static float ControlBiasFunctionExponential(float x) => x >= 0f ? x * x : -x * x;

    public static float ControlBiasFunctionCubic(float x) => x * x * x;

    public static float ControlBiasFunctionQuartic(float x) => x >= 0f ? x * x * x * x : -(x * x * x * x);

    /// <exception cref="ArgumentException">The value is none of the enumeration's.</exception>
    public static ControlBiasFunction GetFunction(ControlBias bias) => bias switch
    {
        ControlBias.None => Linear,
        ControlBias.Exponential => Exponential,
        ControlBias.Cubiq => Cubic,
        ControlBias.Quartic => Quartic,
        _ => throw new ArgumentException("ControlBias " + bias + " not implemented!"),
    };
}
