using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Conversions between <see cref="Layers"/> values (index + 1), engine layer indices and layer masks.</summary>
public static class LayersExtensions
{
    public static bool IsInLayer(this int instance, Layers layer) => (int)layer == instance + 1;

    public static bool IsInLayer(this Layers instance, int value) => (int)instance == value + 1;

    public static bool IsInLayer(this GameObject gameObject, Layers layer) => (int)layer == gameObject.Layer + 1;

    public static bool IsInLayer(this Component component, Layers layer) => component.GameObject.IsInLayer(layer);

    public static bool IsInLayers(this Component component, Layers[] layers)
    {
        int mask = 0;
        foreach (var layer in layers) mask |= ToLayerMask(layer);
        return ((LayerMask)mask).IsInMask(component.GameObject.Layer);
    }

    /// <summary>A bitwise test of the two integers: (instance AND (layers - 1)) is not 0.</summary>
    public static bool IsInLayers(this int instance, Layers layers) => (instance & ((int)layers - 1)) != 0;

    public static bool Contains(this LayerMask mask, Layers layer) => mask.IsInMask((int)layer - 1);

    public static bool IsInMask(this Layers layer, LayerMask mask) => mask.IsInMask((int)layer - 1);

    /// <summary>1 shifted by (layer - 1) modulo 32: <see cref="Layers.None"/> gives bit 31.</summary>
    public static int ToLayerMask(this Layers layer) => 1 << (((int)layer - 1) & 31);

    public static LayerMask RemoveLayer(this LayerMask mask, Layers layer) => mask.Value & ~ToLayerMask(layer);

    public static int RemoveLayer(this int mask, Layers layer) => mask & ~ToLayerMask(layer);

    public static Layers ToLayers(this int layer) => (Layers)(layer + 1);

    public static int ToInt(this Layers layer) => (int)layer - 1;
}
