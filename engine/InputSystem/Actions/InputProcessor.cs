/*
 * Parses a processor list into small value structs and runs a value through them. ParseList checks
 * the parameters once, so that Apply can divide without checking again, and ApplyAll passes each
 * step's output to the next. Axis values travel in X with Y at 0, and the vector flag tells which
 * reading applies.
 */
using System.Numerics;

namespace Engine.InputSystem.Actions;

/// <summary>
/// A step that shapes a binding's or an action's value: "normalize" (a vector to unit length; an axis from
/// min..max to 0..1), "invert" (x, y), "scale" (factor, or x and y) and "deadzone" (min, max: radial on vectors).
/// </summary>
internal readonly struct InputProcessor
{
    enum Kind { Normalize, Invert, Scale, Deadzone }

    readonly Kind kind;
    /// <summary>
    /// Meaning depends on kind: min and max for Normalize and Deadzone, the factors for x and y for
    /// Invert and Scale.
    /// </summary>
    readonly float a, b;

    InputProcessor(Kind kind, float a, float b)
    {
        this.kind = kind;
        this.a = a;
        this.b = b;
    }

    public static InputProcessor[] ParseList(string text, out string? error)
    {
        var items = NamedParameters.Parse(text, out error);
        var result = new InputProcessor[items.Count];
        // Stops at the first error, including one left by Parse, so the message names the earliest
        // fault.
        for (int i = 0; i < items.Count && error is null; i++)
        {
            var (name, args) = items[i];
            string owner = $"processor '{name}'";
            switch (name.ToLowerInvariant())
            {
                case "normalize":
                    NamedParameters.TryFloat(args, "min", 0, out float nmin, ref error, owner);
                    NamedParameters.TryFloat(args, "max", 1, out float nmax, ref error, owner);
                    NamedParameters.RejectRest(args, ref error, owner, "min, max");
                    // Keeps the divisor max - min in Apply above zero.
                    if (error is null && !(nmax > nmin)) error = $"{owner}: max must be above min";
                    result[i] = new InputProcessor(Kind.Normalize, nmin, nmax);
                    break;
                case "invert":
                    NamedParameters.TryBool(args, "x", true, out bool ix, ref error, owner);
                    NamedParameters.TryBool(args, "y", true, out bool iy, ref error, owner);
                    NamedParameters.RejectRest(args, ref error, owner, "x, y");
                    // Flags are stored as factors, so Apply only multiplies: "invert(y=false)"
                    // becomes -1 and 1, and turns (0.5, 0.25) into (-0.5, 0.25).
                    result[i] = new InputProcessor(Kind.Invert, ix ? -1 : 1, iy ? -1 : 1);
                    break;
                case "scale":
                    // The factor must be read first, as it is the fallback for x and y:
                    // "scale(factor=2,y=3)" gives 2 and 3.
                    NamedParameters.TryFloat(args, "factor", 1, out float f, ref error, owner);
                    NamedParameters.TryFloat(args, "x", f, out float sx, ref error, owner);
                    NamedParameters.TryFloat(args, "y", f, out float sy, ref error, owner);
                    NamedParameters.RejectRest(args, ref error, owner, "factor, x, y");
                    result[i] = new InputProcessor(Kind.Scale, sx, sy);
                    break;
                case "deadzone":
                    NamedParameters.TryFloat(args, "min", 0.125f, out float dmin, ref error, owner);
                    NamedParameters.TryFloat(args, "max", 0.925f, out float dmax, ref error, owner);
                    NamedParameters.RejectRest(args, ref error, owner, "min, max");
                    if (error is null && !(dmin >= 0 && dmax > dmin && dmax <= 1)) error = $"{owner}: needs 0 <= min < max <= 1";
                    result[i] = new InputProcessor(Kind.Deadzone, dmin, dmax);
                    break;
                default:
                    error = $"unknown processor '{name}' (normalize, invert, scale or deadzone)";
                    break;
            }
        }
        // All or nothing: one bad step drops the whole list.
        return error is null ? result : Array.Empty<InputProcessor>();
    }

    public static Vector2 ApplyAll(InputProcessor[] list, Vector2 v, bool vector)
    {
        // Order matters. An axis at 0.5 through "scale(factor=2);deadzone" ends at 1, but through
        // "deadzone;scale(factor=2)" at 0.9375.
        for (int i = 0; i < list.Length; i++) v = list[i].Apply(v, vector);
        return v;
    }

    public Vector2 Apply(Vector2 v, bool vector)
    {
        switch (kind)
        {
            case Kind.Normalize:
                // A zero vector has no direction, and normalizing it would give NaN. Vectors
                // ignore min and max.
                if (vector) return v == Vector2.Zero ? v : Vector2.Normalize(v);
                // Not clamped: with min -1 and max 1, 0 becomes 0.5, while an input of 2 becomes
                // 1.5.
                return new Vector2((v.X - a) / (b - a), 0);
            case Kind.Invert:
                return vector ? new Vector2(v.X * a, v.Y * b) : new Vector2(v.X * a, 0);
            case Kind.Scale:
                return vector ? new Vector2(v.X * a, v.Y * b) : new Vector2(v.X * a, 0);
            default:
                if (vector)
                {
                    float len = v.Length();
                    // As min is at least 0, this also catches length 0 before the division below.
                    if (len <= a) return Vector2.Zero;
                    // Keeps the direction and rescales the length: with the defaults 0.125 and
                    // 0.925, length 0.525 becomes 0.5, and 0.925 or more becomes 1.
                    return v / len * MathF.Min(1, (len - a) / (b - a));
                }
                float m = MathF.Abs(v.X);
                if (m <= a) return Vector2.Zero;
                return new Vector2(MathF.Sign(v.X) * MathF.Min(1, (m - a) / (b - a)), 0);
        }
    }
}
