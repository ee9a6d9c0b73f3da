/*
 * Pairs an alpha with its time on a Gradient, independently of colour.
 */
namespace Engine;

[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha; Time = time;
    }
}
