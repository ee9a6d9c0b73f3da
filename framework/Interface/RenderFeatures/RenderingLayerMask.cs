/*
 * Wraps a uint and converts implicitly both ways, so each bit pattern, 0 included, passes through
 * unchanged.
 */
namespace Tarnwick;

/// <summary>A 32-bit rendering-layer mask.</summary>
[Serializable]
public struct RenderingLayerMask
{
    public uint mask;

    public static implicit operator uint(RenderingLayerMask value) => value.mask;

    public static implicit operator RenderingLayerMask(uint value) => new() { mask = value };
}
