namespace Engine;

/// <summary>
/// A float over time through keyframes, cubic Hermite between keys.
/// <see cref="Keys"/> must stay sorted by time; the constructor and <see cref="AddKey(Keyframe)"/> keep it so.
/// An infinite tangent on either side of a segment holds the earlier key's value (a step).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] Keys = [];
    public CurveWrap PreWrap = CurveWrap.Clamp;
    public CurveWrap PostWrap = CurveWrap.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = (Keyframe[])keys.Clone();
        Array.Sort(Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float dt = timeEnd - timeStart;
        float slope = dt == 0f ? 0f : (valueEnd - valueStart) / dt;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat tangents at both ends: slow out, slow in.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts the key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < Keys.Length && Keys[index].Time < key.Time) index++;
        if (index < Keys.Length && Keys[index].Time == key.Time) return -1;

        var keys = new Keyframe[Keys.Length + 1];
        Array.Copy(Keys, 0, keys, 0, index);
        keys[index] = key;
        Array.Copy(Keys, index, keys, index + 1, Keys.Length - index);
        Keys = keys;
        return index;
    }

    public float Evaluate(float time)
    {
        Keyframe[] keys = Keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].Value;

        float start = keys[0].Time, end = keys[^1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrap);
        else if (time > end) time = Wrap(time, start, end, PostWrap);

        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[^1].Value;

        // Last key at or before time; keys are few, and a binary search keeps long curves cheap.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    static float Wrap(float time, float start, float end, CurveWrap wrap)
    {
        float length = end - start;
        if (length <= 0f) return start;
        return wrap switch
        {
            CurveWrap.Loop => start + GameMath.Repeat(time - start, length),
            CurveWrap.PingPong => start + GameMath.PingPong(time - start, length),
            _ => GameMath.Clamp(time, start, end),
        };
    }

    static float Hermite(Keyframe k0, Keyframe k1, float time)
    {
        float dt = k1.Time - k0.Time;
        if (dt <= 0f || float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;

        float t = (time - k0.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float m0 = k0.OutTangent * dt, m1 = k1.InTangent * dt;
        return (2f * t3 - 3f * t2 + 1f) * k0.Value + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * k1.Value + (t3 - t2) * m1;
    }
}
