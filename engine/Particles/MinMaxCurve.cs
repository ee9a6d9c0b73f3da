namespace Engine.Particles;

/// <summary>
/// A particle value: a constant, a random pick between two constants, a curve over a normalised time, or a
/// random pick between two curves; every mode is scaled by <see cref="Multiplier"/>. A plain float converts to a constant.
/// </summary>
[Serializable]
[Shorthand("Constant")]
public struct MinMaxCurve
{
    public MinMaxCurveMode Mode;
    public float Constant;
    public float ConstantMin;
    public float ConstantMax;
    public AnimationCurve? Curve;
    public AnimationCurve? CurveMin;
    public AnimationCurve? CurveMax;
    public float Multiplier;

    public MinMaxCurve() => Multiplier = 1f;

    public MinMaxCurve(float constant)
    {
        Constant = constant;
        Multiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        Multiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = MinMaxCurveMode.Curve;
        Curve = curve;
        Multiplier = multiplier;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = MinMaxCurveMode.TwoCurves;
        CurveMin = min;
        CurveMax = max;
        Multiplier = multiplier;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at normalised time <paramref name="time"/>, with <paramref name="lerp"/> in [0,1] choosing between the two ends.</summary>
    public readonly float Evaluate(float time, float lerp = 0.5f)
    {
        float value = Mode switch
        {
            MinMaxCurveMode.Constant => Constant,
            MinMaxCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * lerp,
            MinMaxCurveMode.Curve => Curve is null ? 0f : Curve.Evaluate(time),
            _ => Lerp(CurveMin, CurveMax, time, lerp),
        };
        return value * Multiplier;
    }

    static float Lerp(AnimationCurve? min, AnimationCurve? max, float time, float lerp)
    {
        float a = min is null ? 0f : min.Evaluate(time), b = max is null ? 0f : max.Evaluate(time);
        return a + (b - a) * lerp;
    }

    /// <summary>The largest value the curve can give (for bounds).</summary>
    internal readonly float MaxValue => Mode switch
    {
        MinMaxCurveMode.Constant => Constant * Multiplier,
        MinMaxCurveMode.TwoConstants => MathF.Max(ConstantMin, ConstantMax) * Multiplier,
        MinMaxCurveMode.Curve => Peak(Curve) * Multiplier,
        _ => MathF.Max(Peak(CurveMin), Peak(CurveMax)) * Multiplier,
    };

    static float Peak(AnimationCurve? curve)
    {
        if (curve is null || curve.Keys.Length == 0) return 0f;
        float max = float.MinValue;
        foreach (var k in curve.Keys) max = MathF.Max(max, k.Value);
        return max;
    }
}
