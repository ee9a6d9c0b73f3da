/*
 * Pairs a colour with its gradient time; Gradient ignores the colour's alpha.
 */
namespace Engine;

[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color; Time = time;
    }
}
