/*
 * Checks that Instantiate gives a component copy its own curve and gradient while carrying over
 * their contents, wrap mode and plain value fields. The constructor creates a TestGame before the
 * test makes its first GameObject, and Dispose ends it afterwards. The test edits keys on the copy
 * only, then evaluates both sides.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Curves and gradients live in component fields, so copies made by Instantiate must not share their keys.</summary>
public class MathCloneTests : IDisposable
{
    TestGame game = null!;

    sealed class Shaper : Behaviour
    {
        public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public Gradient Tint = new();
        public LayerMask Hits = 1 << 8;
        public Color Base = Color.Red;
    }

    public MathCloneTests() => game = TestGame.Create();

    public void Dispose() => game.Dispose();

    [Fact]
    public void InstantiateCopiesCurvesAndGradientsDeeply()
    {
        var original = new GameObject("Shaper").AddComponent<Shaper>();
        original.Curve.PostWrap = CurveWrap.PingPong;
        original.Tint.SetKeys([new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f)], [new GradientAlphaKey(1f, 0f)]);

        var copy = EngineObject.Instantiate(original);
        // Edits go into the keys themselves, since two distinct curve objects could still share
        // keys, which NotSame on the curves would miss.
        copy.Curve.Keys[1].Value = 5f;
        copy.Tint.ColorKeys[0].Color = Color.Blue;

        Assert.NotSame(original.Curve, copy.Curve);
        Assert.Equal(1f, original.Curve.Evaluate(1f));
        Assert.Equal(5f, copy.Curve.Evaluate(1f));
        Assert.Equal(CurveWrap.PingPong, copy.Curve.PostWrap);
        Assert.Equal(Color.Black, original.Tint.Evaluate(0f));
        Assert.Equal(256, (int)copy.Hits);
        Assert.Equal(Color.Red, copy.Base);
    }
}
