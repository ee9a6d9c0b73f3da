/*
 * Checks the lock-on warning and the face by running them in a headless game host and reading
 * their state after each step. The warning tests build a warning with four bracket children, call
 * AquireTarget and step the host while they measure bracket distance, blips and sprite visibility.
 * Step counts stand for time here, at 64 steps to a second. The face test needs no steps, since
 * SetExpression acts at once.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Xunit;

namespace Vell.Tests;

/// <summary>The lock-on warning's blips, closing brackets and flashes, and a face's expressions.</summary>
public sealed class TargettingWarningTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Resting places in the order top, right, bottom, left. The index matches warning.sprites, so
    /// the checks on a bracket's X or Y rely on this order.
    /// </summary>
    static readonly Vector2[] BracketAt = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];

    static TargettingWarning MakeWarning()
    {
        var go = new GameObject("Warning");
        var warning = go.AddComponent<TargettingWarning>();
        // The brackets rest 1 unit from the centre, so a lock-on starts them at 1.5. The tests
        // accept anything past 1.45, because one step of closing in has already passed.
        warning.animationDistance = 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var bracket = new GameObject("Bracket" + i);
            bracket.Transform.SetParent(go.Transform, worldPositionStays: false);
            bracket.Transform.LocalPosition = new Vector3(BracketAt[i], 0f);
            warning.sprites[i] = bracket.AddComponent<SpriteRenderer>();
        }
        return warning;
    }

    static Transform Target(float x, float y)
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(x, y, 0f);
        return target.Transform;
    }

    static Vector2 Local(TargettingWarning warning, int i)
    {
        var p = warning.sprites[i]!.Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(1f, 6, true)]
    [InlineData(1.5f, 8, false)]
    public void TheBracketsCloseInWithABlipAtEveryEvenStepAndFlashTenTimes(float acquire, int blips, bool shownAtTheEnd)
    {
        var warning = MakeWarning();
        host.Step();
        var target = Target(4f, -2f);
        warning.AquireTarget(target, acquire, 0.5f);
        host.Step();
        // Brackets start out by the animation distance and follow the target.
        Assert.True(Local(warning, 0).Y > 1.45f && Local(warning, 1).X > 1.45f && Local(warning, 2).Y < -1.45f && Local(warning, 3).X < -1.45f);
        Assert.Equal(4f, warning.Transform.Position.X, 4);
        int frames = 0;
        // The loop ends on position and not on time, so the frame count afterwards measures how
        // long the closing took. The limit inside makes brackets that never arrive fail the test
        // instead of looping forever.
        while (Vector2.Distance(Local(warning, 0), BracketAt[0]) > 1e-5f)
        {
            Assert.True(frames++ < acquire * 64 + 4, "the brackets never closed in");
            host.Step();
        }
        Assert.Equal(blips, warning.BlipsPlayed);
        for (int i = 0; i < 4; i++) Assert.Equal(BracketAt[i], Local(warning, i));
        Assert.Equal(shownAtTheEnd, warning.sprites[0]!.Enabled);
        // For 1.5 s this expects 96 steps, give or take 2.
        Assert.InRange(frames, acquire * 64 - 2, acquire * 64 + 2);

        int flashes = 0;
        bool was = warning.sprites[0]!.Enabled;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            bool now = warning.sprites[0]!.Enabled;
            // A flash is counted on the change from hidden to shown. Brackets still shown from the
            // closing phase therefore have to go dark once before they count.
            if (now && !was) flashes++;
            was = now;
            Assert.All(warning.sprites, s => Assert.Equal(now, s!.Enabled));
        }
        Assert.Equal(10, flashes);
        Assert.False(was, "the flashes end hidden");
        Assert.False(warning.Running);
        Assert.Equal(blips, warning.BlipsPlayed);
    }

    [Fact]
    public void AnInactiveWarningStartsNothingAndASecondLockOnRestartsTheBrackets()
    {
        var warning = MakeWarning();
        host.Step();
        warning.GameObject.SetActive(false);
        warning.AquireTarget(Target(0f, 0f), 1f, 0.5f);
        warning.GameObject.SetActive(true);
        // 80 steps are 1.25 s, longer than the 1 s lock-on, so a start that was merely put off
        // until reactivation would show up as blips.
        host.Step(80);
        Assert.Equal(0, warning.BlipsPlayed);
        Assert.False(warning.sprites[0]!.Enabled);

        warning.AquireTarget(Target(0f, 0f), 1f, 0.5f);
        // 48 of 64 steps is 0.75 s. Closing at an even pace would put the bracket at 1.5 - 0.5 *
        // 0.75 = 1.125.
        host.Step(48);
        Assert.True(Local(warning, 0).Y < 1.2f, "three quarters in, the brackets are near");
        warning.AquireTarget(Target(0f, 0f), 1f, 0.5f);
        host.Step();
        Assert.True(Local(warning, 0).Y > 1.45f, "the second lock-on starts the brackets out again");
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    public void AFaceShowsTheExpressionOfAValidIndexInItsSpriteAndItsSpriteLight(int index, int shown)
    {
        var go = new GameObject("Face");
        var face = go.AddComponent<Face>();
        face.spriteRenderer = go.AddComponent<SpriteRenderer>();
        face.light2D = go.AddComponent<Light2D>();
        face.light2D.LightType = LightType.Sprite;
        var sprites = new[] { Engine.ContentSystem.Content.Load<Sprite>("scenery/face_calm"), Engine.ContentSystem.Content.Load<Sprite>("scenery/face_angry") };
        face.expressions = [new FaceSetting { Sprite = sprites[0] }, new FaceSetting { Sprite = sprites[1] }];
        // A third sprite, different from both expressions, shows whether an index out of range
        // (-1, or 2 with two expressions) leaves the old picture in place.
        var before = Engine.ContentSystem.Content.Load<Sprite>("scenery/lamp");
        face.spriteRenderer.Sprite = before;
        face.light2D.LightCookieSprite = before;
        face.SetExpression(index);
        var expected = shown < 0 ? before : sprites[shown];
        Assert.Same(expected, face.spriteRenderer.Sprite);
        Assert.Same(expected, face.light2D.LightCookieSprite);
    }
}
