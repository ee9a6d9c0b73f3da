/*
 * Drives gauges of several kinds through SetValue and checks the value they hold, how they ease
 * towards a target and what they draw. A gauge takes up its start value on its first frame, so the
 * tests set the fields first, step the host once and only then change values. The base behaviour
 * is checked with a gauge that just counts its redraws; bullet rows, needles, tiled and
 * multi-sprite gauges are checked by the objects they move or switch. Time is counted in host
 * frames of 1/64 s.
 */
using Engine;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>The gauge family: eased values on the square-root curve, the threshold, retargeting, the warning
/// flicker, the bullet rows and the boost refill.</summary>
public sealed class GaugeTests : IDisposable
{
    readonly VellHost host = new();
    /// <summary>
    /// A constant, so that it can also stand in the InlineData attributes, which accept only
    /// constant expressions.
    /// </summary>
    const float Frame = VellHost.FrameDelta;

    public void Dispose()
    {
        // The time scale is static and the boost test halves it, so it is put back before the host
        // goes.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>A gauge that counts its redraws.</summary>
    public sealed class CountingGauge : Gauge
    {
        /// <summary>
        /// Counts calls of updateGauge, so a test can tell a value that was ignored from one that
        /// was drawn again.
        /// </summary>
        public int Draws;

        protected override void updateGauge() => Draws++;
    }

    /// <summary>
    /// The fields are set before the step because the first frame reads them. The gauge comes back
    /// already drawn once, with Draws at 1.
    /// </summary>
    CountingGauge NewGauge(float start, float animationTime = 1f)
    {
        var gauge = new GameObject("Gauge").AddComponent<CountingGauge>();
        gauge.startValue = start;
        gauge.AnimationTime = animationTime;
        host.Step();
        return gauge;
    }

    [Fact]
    public void TheFirstFrameDrawsTheStartValueAndTheSameValueTwiceChangesNothing()
    {
        var gauge = NewGauge(0.2f);
        Assert.Equal((0.2f, 1), (gauge.CurrentValue, gauge.Draws));
        gauge.SetValue(0.5f, false);
        gauge.SetValue(0.5f, false);
        // Without the flag this call would ease, as the animation time is 1, but the value is
        // already the target. The count therefore stays at two: the start value and the first
        // change to 0.5.
        gauge.SetValue(0.5f);
        host.Step(3);
        Assert.Equal((0.5f, 2), (gauge.CurrentValue, gauge.Draws));
    }

    /// <summary>
    /// The value is start + (target - start) * sqrt(elapsed / animation time). From 0.2 to 0.8
    /// after 0.25 s of 1 s that is 0.2 + 0.6 * 0.5 = 0.5.
    /// </summary>
    [Theory]
    // start, target, animation time, animated flag (null: by the animation time), seconds later, expected value, still easing
    [InlineData(0.2f, 0.25f, 1f, true, 0f, 0.25f, false)] // below the threshold: at once
    [InlineData(0.2f, 0.8f, 1f, true, 0f, 0.2f, true)]
    [InlineData(0.2f, 0.8f, 1f, true, 0.25f, 0.5f, true)] // sqrt(0.25) of the way
    [InlineData(0.2f, 0.8f, 1f, true, 0.5625f, 0.65f, true)] // sqrt(0.5625) = 0.75 of the way
    [InlineData(0.2f, 0.8f, 1f, true, 1.02f, 0.8f, false)]
    [InlineData(0.8f, 0.2f, 1f, null, 0.25f, 0.5f, true)] // animated by its animation time
    [InlineData(0.2f, 0.8f, 1f, false, 0f, 0.8f, false)]
    [InlineData(0.2f, 0.8f, 0f, null, 0f, 0.8f, false)] // no animation time: jumps
    [InlineData(0.2f, 0.8f, 0f, true, 0f, 0.2f, true)] // eased with no time: done on the next frame
    [InlineData(0.2f, 0.8f, 0f, true, Frame, 0.8f, false)]
    public void ValuesEaseOnTheSquareRootCurve(float start, float target, float animationTime, bool? animated, float seconds, float expected, bool easing)
    {
        var gauge = NewGauge(start, animationTime);
        if (animated is { } flag) gauge.SetValue(target, flag);
        else gauge.SetValue(target);
        // Seconds become whole frames: 0.25 s is 16, and 1.02 s rounds to 65, one frame past the
        // end of a one-second ease.
        host.Step((int)MathF.Round(seconds / Frame));
        Assert.Equal(expected, gauge.CurrentValue, 0.002f);
        Assert.Equal(easing, gauge.Animating);
        Assert.Equal(target, gauge.TargetValue);
    }

    [Fact]
    public void ARetargetHalfWayKeepsTheOldEndTimeAndStartsFromThePresentValue()
    {
        var gauge = NewGauge(0f);
        gauge.SetValue(1f, true);
        host.Step(32); // 0.5 s
        float present = gauge.CurrentValue;
        Assert.Equal(MathF.Sqrt(0.5f), present, 0.002f);
        gauge.SetValue(0.2f, true);
        host.Step(8); // a quarter of the remaining 0.5 s
        // The root of a quarter is one half, so the value is half way from about 0.707 to 0.2,
        // near 0.454.
        Assert.Equal(present + 0.5f * (0.2f - present), gauge.CurrentValue, 0.002f);
        // 8 + 25 frames is one more than the 32 that were left. Had the retarget begun a new full
        // second, the gauge would still be easing here.
        host.Step(25);
        Assert.False(gauge.Animating);
        Assert.Equal(0.2f, gauge.CurrentValue);
    }

    [Fact]
    public void TheWarningFlickersAtOrBelowItsPercentage()
    {
        var gauge = NewGauge(1f);
        var light = new GameObject("Light");
        var flicker = gauge.GameObject.AddComponent<FlickerGameObject>();
        flicker.FlickerObject = light;
        flicker.Enabled = false;
        gauge.WarnFlicker = flicker;
        gauge.WarnPercentage = 0.25f;
        gauge.SetValue(0.3f, false);
        Assert.False(flicker.Enabled);
        // The limit itself counts as a warning, and 0.26 just above it ends the warning again.
        // Ending it must also leave the flickered object switched off, whatever phase it was in.
        gauge.SetValue(0.25f, false);
        Assert.True(flicker.Enabled);
        gauge.SetValue(0.26f, false);
        Assert.False(flicker.Enabled);
        Assert.False(light.ActiveSelf);
    }

    /// <summary>A bullet that records the order of its drops and adds.</summary>
    public sealed class RecordingBullet : BulletGaugeItem
    {
        /// <summary>
        /// Shared by all bullets of this type, since the order across the row is what matters. It
        /// outlives a test, so a test that reads it clears it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public int Index;

        public override void Drop()
        {
            Log.Add("drop " + Index);
            base.Drop();
        }

        public override void Add()
        {
            Log.Add("add " + Index);
            base.Add();
        }
    }

    /// <summary>A full row of <paramref name="count"/> bullets of type <typeparamref name="T"/> under a gauge, each dropping to (10, -40).</summary>
    static (BulletGauge Gauge, BulletGaugeItem[] Bullets) BulletRow<T>(int count) where T : BulletGaugeItem
    {
        var row = new GameObject("Row", typeof(RectTransform));
        var bullets = new BulletGaugeItem[count];
        for (int i = 0; i < bullets.Length; i++)
        {
            var item = new GameObject("Bullet " + i, typeof(RectTransform));
            item.Transform.SetParent(row.Transform, false);
            var image = new GameObject("Image", typeof(RectTransform));
            image.Transform.SetParent(item.Transform, false);
            var bullet = item.AddComponent<T>();
            if (bullet is RecordingBullet recording) recording.Index = i;
            // The image is a child of the bullet's own object, so a drop moves and fades the
            // picture while the item keeps its slot in the row.
            bullet.imageTransform = (RectTransform)image.Transform;
            bullet.image = image.AddComponent<Image>();
            bullet.targetPosition = new System.Numerics.Vector2(10, -40);
            bullets[i] = bullet;
        }
        var gauge = row.AddComponent<BulletGauge>();
        gauge.items = bullets;
        // The row starts full, but only once the caller has stepped the first frame; that frame
        // must not drop or add a bullet.
        gauge.startValue = 1f;
        return (gauge, bullets);
    }

    [Fact]
    public void ABulletRowDropsFromTheTopAndAddsFromTheBottom()
    {
        RecordingBullet.Log.Clear();
        var (gauge, bullets) = BulletRow<RecordingBullet>(10);
        var reload = new GameObject("Reload", typeof(RectTransform)).AddComponent<Image>();
        gauge.reloadProgressImage = reload;
        host.Step();
        Assert.Equal(10, gauge.CurrentItems);
        Assert.Empty(RecordingBullet.Log);

        // 0.75 of ten bullets is 7.5, which leaves 8, so bullets 9 and 8 go. The calls are made
        // inside SetValue; only the movement needs frames.
        gauge.SetValue(0.75f);
        Assert.Equal(["drop 9", "drop 8"], RecordingBullet.Log);
        Assert.Equal(8, gauge.CurrentItems);
        host.Step(40);
        Assert.Equal(0f, bullets[9].image!.Color.A);
        Assert.Equal(new System.Numerics.Vector2(10, -40), bullets[9].imageTransform!.AnchoredPosition);
        Assert.Equal(1f, bullets[7].image!.Color.A);

        RecordingBullet.Log.Clear();
        // Refilling runs the other way, lowest missing bullet first, so the row grows from the end
        // that is still filled.
        gauge.SetValue(1f);
        Assert.Equal(["add 8", "add 9"], RecordingBullet.Log);
        host.Step(12);
        Assert.Equal(1f, bullets[9].image!.Color.A);
        Assert.Equal(System.Numerics.Vector2.Zero, bullets[9].imageTransform!.AnchoredPosition);

        gauge.ReloadProgress = 0.4f;
        Assert.True(reload.Enabled);
        Assert.Equal(0.4f, reload.FillAmount);
        // The reload image is for a reload in progress only, so a full value hides it instead of
        // showing a full circle.
        gauge.ReloadProgress = 1f;
        Assert.False(reload.Enabled);
    }

    [Fact]
    public void ABulletCalledBackMidDropFallsBackIntoPlace()
    {
        var (gauge, bullets) = BulletRow<BulletGaugeItem>(4);
        host.Step();
        gauge.SetValue(0.5f);
        host.Step(10);
        var half = bullets[3].imageTransform!.AnchoredPosition;
        // Makes sure the bullet really is caught between its two ends; otherwise the recall below
        // would test a finished drop.
        Assert.True(half.Y < -1f && bullets[3].image!.Color.A < 1f, $"{half} {bullets[3].image!.Color.A}");
        gauge.SetValue(1f);
        host.Step(12);
        Assert.Equal(System.Numerics.Vector2.Zero, bullets[3].imageTransform!.AnchoredPosition);
        Assert.Equal(1f, bullets[3].image!.Color.A);
        Assert.False(bullets[3].Dropped);
        // Nothing of the drop is left to carry on.
        host.Step(30);
        Assert.Equal(System.Numerics.Vector2.Zero, bullets[3].imageTransform!.AnchoredPosition);
    }

    /// <summary>
    /// The cycle empties six bullets one at a time and then refills the row, so it ends as it began
    /// and can be run twice. The first run may allocate while things are set up; the second is
    /// measured and must allocate nothing.
    /// </summary>
    [Fact]
    public void ShotsAndReloadsOfAWarmBulletRowAllocateNothing()
    {
        var (gauge, _) = BulletRow<BulletGaugeItem>(6);
        host.Step();
        void Cycle()
        {
            for (int left = 5; left >= 0; left--)
            {
                gauge.SetValue(left / 6f);
                host.Step(8);
            }
            host.Step(30);
            gauge.SetValue(1f);
            host.Step(12);
        }
        Cycle();
        Assert.Equal(0, Engine.Testing.FrameAllocations.Measure(Cycle));
    }

    /// <summary>
    /// The moving coordinate is base + value * (top - base): 2 + 0.25 * 8 = 4 when vertical, 1 +
    /// 0.5 * 4 = 3 when horizontal. The needle keeps its own x = 7 or y = -3 on the other axis, and
    /// its z = 4 in both cases.
    /// </summary>
    [Theory]
    // vertical, value, needle position expected: between base (1, 2) and top (5, 10), the other coordinates kept
    [InlineData(true, 0f, 7f, 2f)]
    [InlineData(true, 0.25f, 7f, 4f)]
    [InlineData(true, 1f, 7f, 10f)]
    [InlineData(false, 0.5f, 3f, -3f)]
    [InlineData(false, 1f, 5f, -3f)]
    public void TheWorldNeedleMovesBetweenItsPointsAlongOneAxis(bool vertical, float value, float x, float y)
    {
        var gauge = new GameObject("Linear").AddComponent<GaugeLinear>();
        (gauge.NeedleTransform, gauge.BasePoint, gauge.TopPoint) = (new GameObject("Needle").Transform, new GameObject("Base").Transform, new GameObject("Top").Transform);
        gauge.NeedleTransform.Position = new System.Numerics.Vector3(7f, -3f, 4f);
        gauge.BasePoint.Position = new System.Numerics.Vector3(1f, 2f, 0f);
        gauge.TopPoint.Position = new System.Numerics.Vector3(5f, 10f, 0f);
        gauge.Vertical = vertical;
        gauge.startValue = value;
        host.Step();
        Assert.Equal(new System.Numerics.Vector3(x, y, 4f), gauge.NeedleTransform.Position);
    }

    [Theory]
    [InlineData(1f, 120f)]
    [InlineData(0.25f, 30f)]
    [InlineData(0f, 0f)]
    public void TheTiledGaugeTakesItsFirstWidthAsFullAndKeepsItsHeight(float value, float width)
    {
        var image = new GameObject("Tiles", typeof(RectTransform)).AddComponent<Image>();
        image.RectTransform.SizeDelta = new System.Numerics.Vector2(120f, 16f);
        var gauge = image.GameObject.AddComponent<UIGaugeTiled>();
        gauge.tiledImage = image.RectTransform;
        gauge.startValue = 0.5f;
        // The first frame stores the width of 120 as the maximum and then draws 0.5 as 60. Later
        // values must scale from the stored 120, not from the present width: 0.25 gives 30, not
        // 15.
        host.Step();
        Assert.Equal(new System.Numerics.Vector2(60f, 16f), image.RectTransform.SizeDelta);
        gauge.SetValue(value, false);
        Assert.Equal(new System.Numerics.Vector2(width, 16f), image.RectTransform.SizeDelta);
        Assert.Equal(120f, gauge.maxSize);
    }

    [Fact]
    public void TheMultiSpriteGaugeKeepsItsFirstSpriteAtZero()
    {
        var gauge = new GameObject("Sprites").AddComponent<GaugeMultiSprite>();
        gauge.spriteRenderers = Enumerable.Range(0, 4).Select(i => new GameObject("S" + i).AddComponent<Engine.Rendering.SpriteRenderer>()).ToArray();
        gauge.startValue = 0f;
        host.Step();
        Assert.Equal([true, false, false, false], gauge.spriteRenderers.Select(s => s.Enabled));
        gauge.SetValue(0.5f, false);
        // Half of four sprites lights three, because the one at index 0.5 * 4 = 2 is included. By
        // the same count the sprite at index 0 stays lit at zero.
        Assert.Equal([true, true, true, false], gauge.spriteRenderers.Select(s => s.Enabled));
    }

    [Fact]
    public void ABoostEmptiesItsGaugeAndRefillsItOverTheCooldownOnRealTime()
    {
        // With no animation time the gauge jumps to each value it is given, so it shows the refill
        // itself and no easing on top.
        var gauge = NewGauge(1f, animationTime: 0f);
        var boost = gauge.GameObject.AddComponent<JetpackBoostUI>();
        boost.gauge = gauge;
        host.Step();
        Time.TimeScale = 0.5f;
        boost.Activate(2f);
        // The refill's first step already counts one frame.
        Assert.InRange(gauge.CurrentValue, 0f, 0.01f);
        Assert.True(boost.Refilling);
        // 64 frames are one real second, half of the cooldown of two. On game time, slowed to one
        // half, the gauge would show only 0.25.
        host.Step(64);
        Assert.Equal(0.5f, gauge.CurrentValue, 0.02f);
        // A second boost during the refill must start over: after another 64 frames the gauge is
        // at one half again, not full. The last 66 frames bring the count to 130, just past the
        // 128 that two seconds take.
        boost.Activate(2f);
        Assert.InRange(gauge.CurrentValue, 0f, 0.01f);
        host.Step(64);
        Assert.Equal(0.5f, gauge.CurrentValue, 0.02f);
        host.Step(66);
        Assert.Equal(1f, gauge.CurrentValue);
        Assert.False(boost.Refilling);
    }
}
