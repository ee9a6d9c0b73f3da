namespace Engine.Particles;

/// <summary>
/// A particle colour: a colour, a random pick between two colours, a gradient over a normalised time, a random
/// pick between two gradients, or a random point of one gradient. A plain colour converts.
/// </summary>
[Serializable]
[Shorthand("Color")]
public struct MinMaxGradient
{
    public MinMaxGradientMode Mode;
    public Color Color;
    public Color ColorMin;
    public Color ColorMax;
    public Gradient? Gradient;
    public Gradient? GradientMin;
    public Gradient? GradientMax;

    public MinMaxGradient() => Color = Color.White;

    public MinMaxGradient(Color color) => Color = color;

    public MinMaxGradient(Color min, Color max)
    {
        Mode = MinMaxGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        Gradient = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        Mode = MinMaxGradientMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>The colour at normalised time <paramref name="time"/>, with <paramref name="lerp"/> in [0,1] choosing between the ends.</summary>
    public readonly Color Evaluate(float time, float lerp = 0.5f) => Mode switch
    {
        MinMaxGradientMode.Color => Color,
        MinMaxGradientMode.TwoColors => Color.LerpUnclamped(ColorMin, ColorMax, lerp),
        MinMaxGradientMode.Gradient => Gradient is null ? Color.White : Gradient.Evaluate(time),
        MinMaxGradientMode.RandomColor => Gradient is null ? Color.White : Gradient.Evaluate(lerp),
        _ => Color.LerpUnclamped(GradientMin is null ? Color.White : GradientMin.Evaluate(time),
            GradientMax is null ? Color.White : GradientMax.Evaluate(time), lerp),
    };
}
