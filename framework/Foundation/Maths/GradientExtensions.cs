using Engine;

namespace Tarnwick;

public static class GradientExtensions
{
    /// <summary>Every colour key becomes its grey value at the same time; alpha keys stay.</summary>
    public static void MakeGrayscale(this Gradient instance)
    {
        var keys = instance.ColorKeys.ToArray();
        for (int i = 0; i < keys.Length; i++) keys[i].Color = keys[i].Color.Grayscale();
        instance.SetKeys(keys, instance.AlphaKeys);
    }
}
