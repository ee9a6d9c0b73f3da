/*
 * Evaluates a colour ramp whose RGB and alpha come from independent key arrays. Evaluate scans
 * each array for the first key at or after the time, then blends from the key before it or, in
 * Fixed mode, takes that key's value. The scan needs sorted keys: SetKeys sorts its copies, but
 * code that assigns the public arrays must keep the order itself.
 */
namespace Engine;

/// <summary>
/// Colour over [0,1] from separate colour and alpha keys, each sorted by time.
/// Before the first key the first key's value holds, after the last the last's; no keys read as opaque white.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    public GradientAlphaKey[] AlphaKeys = [new(1f, 0f), new(1f, 1f)];
    public GradientMode Mode = GradientMode.Blend;

    /// <summary>Replaces both key sets with time-sorted copies.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = (GradientColorKey[])colorKeys.Clone();
        AlphaKeys = (GradientAlphaKey[])alphaKeys.Clone();
        // Array.Sort is not stable, so keys with equal times may come out in either order.
        Array.Sort(ColorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(AlphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float time)
    {
        Color color = EvaluateColor(time);
        // Replaces whatever alpha the colour keys carried.
        color.A = EvaluateAlpha(time);
        return color;
    }

    Color EvaluateColor(float time)
    {
        GradientColorKey[] keys = ColorKeys;
        if (keys.Length == 0) return Color.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            // Passing over earlier keys leaves time after the previous key and no later than this
            // one; with keys at 0 and 1, time 0.25 blends a quarter of the way.
            if (time > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Color;
            float span = keys[i].Time - keys[i - 1].Time;
            float t = span > 0f ? (time - keys[i - 1].Time) / span : 1f;
            return Color.Lerp(keys[i - 1].Color, keys[i].Color, t);
        }
        return keys[^1].Color;
    }

    float EvaluateAlpha(float time)
    {
        GradientAlphaKey[] keys = AlphaKeys;
        if (keys.Length == 0) return 1f;
        if (time <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            // With keys at 0, 0.5 and 1, time 0.25 takes the alpha of the key at 0.5.
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            float span = keys[i].Time - keys[i - 1].Time;
            float t = span > 0f ? (time - keys[i - 1].Time) / span : 1f;
            return GameMath.Lerp(keys[i - 1].Alpha, keys[i].Alpha, t);
        }
        return keys[^1].Alpha;
    }
}
