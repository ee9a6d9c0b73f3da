/*
 * Selects the stick response curve that ControlBiasFunctions.GetFunction hands out.
 */
namespace Tarnwick.Controls;

public enum ControlBias
{
    None = 0,
    Exponential = 1,
    Cubiq = 2,
    Quartic = 3,
}
