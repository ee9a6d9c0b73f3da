using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// Two-bone inverse kinematics for a limb drawn as a chain: the <see cref="upper"/> bone turns about its own origin and
/// the <see cref="lower"/> bone (its child) about the elbow, so that the lower bone's <see cref="tip"/> reaches for
/// <see cref="target"/>, or points at it when it is out of reach. Bones lie along their local −y; the elbow bends to
/// the side of <see cref="bendSign"/>. Solved in the upper bone's parent space, so a mirrored body bends alike.
/// </summary>
public class TwoBoneLimb : Behaviour
{
    public Transform? upper, lower, tip, target;
    public float bendSign = 1f;

    float upperLength, lowerLength;

    public float UpperLength => upperLength;
    public float LowerLength => lowerLength;

    protected override void Start() => Measure();

    public void Measure()
    {
        if (lower != null) upperLength = new Vector2(lower.LocalPosition.X, lower.LocalPosition.Y).Length();
        if (tip != null) lowerLength = new Vector2(tip.LocalPosition.X, tip.LocalPosition.Y).Length();
    }

    /// <summary>The two bone angles (degrees from −y, counter-clockwise) that put the tip of bones <paramref name="a"/> and
    /// <paramref name="b"/> long, rooted at the origin, on <paramref name="goal"/> (or as near as they reach).</summary>
    public static (float Upper, float Lower) Solve(Vector2 goal, float a, float b, float bend)
    {
        float d = goal.Length();
        float baseAngle = MathF.Atan2(goal.Y, goal.X);
        if (d < 1e-5f || a <= 0f || b <= 0f) return (GameMath.Rad2Deg * baseAngle + 90f, 0f);
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);
        float cosUpper = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        float cosElbow = Math.Clamp((a * a + b * b - d * d) / (2f * a * b), -1f, 1f);
        float s = bend >= 0f ? 1f : -1f;
        float upperAngle = baseAngle - s * MathF.Acos(cosUpper);
        float elbowTurn = s * (MathF.PI - MathF.Acos(cosElbow));
        return (GameMath.Rad2Deg * upperAngle + 90f, GameMath.Rad2Deg * elbowTurn);
    }

    protected override void LateUpdate()
    {
        if (upper == null || lower == null || target == null) return;
        var parent = upper.Parent;
        var goalWorld = target.Position;
        var local = parent != null ? parent.InverseTransformPoint(goalWorld) : goalWorld;
        var origin = upper.LocalPosition;
        var (u, l) = Solve(new Vector2(local.X - origin.X, local.Y - origin.Y), upperLength, lowerLength, bendSign);
        upper.LocalRotation = Quat.Euler(0f, 0f, u);
        lower.LocalRotation = Quat.Euler(0f, 0f, l);
    }
}
