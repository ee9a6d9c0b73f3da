using Engine;

namespace Tarnwick;

public static class LayermaskExtensions
{
    /// <summary>The mask's bit for the layer, taken modulo 32.</summary>
    public static bool IsInMask(this LayerMask mask, int layer) => (mask.Value & (1 << (layer & 31))) != 0;

    public static bool IsNotInMask(this LayerMask mask, int layer) => !IsInMask(mask, layer);
}
