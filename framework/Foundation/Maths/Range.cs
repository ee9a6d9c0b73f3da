using Engine;

namespace Tarnwick;

/// <summary>A float interval with random picks; callers give Start ≤ End. Rounding is half to even.</summary>
[Serializable]
public struct Range
{
    public float Start;
    public float End;

    public Range(float start, float end)
    {
        Start = start;
        End = end;
    }

    public static Range Zero => new(0f, 0f);

    /// <summary>A uniform pick between the ends from the engine's generator.</summary>
    public readonly float Rnd() => Rng.Range(Start, End);

    public readonly float RndRounded() => MathF.Round(Rnd(), MidpointRounding.ToEven);

    public readonly bool InRange(float valueInRange) => Start <= valueInRange && valueInRange <= End;

    public static Range operator +(Range first, Range second) => new(first.Start + second.Start, first.End + second.End);

    public static Range operator -(Range first, Range second) => new(first.Start - second.Start, first.End - second.End);

    public static Range operator *(Range range, float multiplicator) => new(range.Start * multiplicator, range.End * multiplicator);

    public readonly int RoundMin() => (int)MathF.Round(Start, MidpointRounding.ToEven);

    public readonly int RoundMax() => (int)MathF.Round(End, MidpointRounding.ToEven);

    public void Round()
    {
        Start = MathF.Round(Start, MidpointRounding.ToEven);
        End = MathF.Round(End, MidpointRounding.ToEven);
    }

    /// <summary>{start, length}: the rounded start, and the rounded end taken as the length.</summary>
    public readonly RangeInt RoundToInt() => new(RoundMin(), RoundMax());

    public override readonly string ToString() => $"[{Start}, {End}]";
}
