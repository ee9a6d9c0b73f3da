/*
 * Checks UI texts and fades that change over time, at 100 frames a second so that frame counts
 * read as hundredths of a second. NewCounter() builds a counter with its label, and Watch() steps
 * the game and collects each new text, which turns an animation into a list to compare. Several
 * tests set the time scale to zero to show that the animation runs on real time; as the scale is
 * static, Dispose puts it back to 1.
 */
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Counters, the currency counter, the faders, the type-writer and the version label, stepped at 1/100 s.</summary>
public class CounterTests : EngineFixture
{
    public CounterTests() : base(new TestGameOptions { FrameDelta = 1f / 100, ContentRoot = TestPaths.InRepository("content") }) => Game.Step(2);

    public override void Dispose()
    {
        // Reset before the base class shuts the game down, so a test that stopped time, or failed
        // while it was stopped, does not affect the next one.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    (UIAnimatedTMProCounter counter, TextLabel label) NewCounter(float duration, string text = "")
    {
        var go = new GameObject("Counter", typeof(RectTransform));
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        var counter = go.AddComponent<UIAnimatedTMProCounter>();
        counter.textMesh = label;
        counter.animationDuration = duration;
        Game.Step();
        return (counter, label);
    }

    /// <summary>The texts shown, one entry per change, over the given number of frames.</summary>
    List<string> Watch(TextLabel label, int frames)
    {
        // Begins with the text already on screen, so a step made before the call is the first
        // entry.
        var seen = new List<string> { label.Text };
        for (int i = 0; i < frames; i++)
        {
            Game.Step();
            if (label.Text != seen[^1]) seen.Add(label.Text);
        }
        return seen;
    }

    [Theory]
    [InlineData(1f, new[] { "0", "20", "40", "60", "80", "100" })]
    [InlineData(0f, new[] { "0", "20", "40", "60", "80", "100" })]
    public void ACountStepsATenthOfASecondApartOnRealTime(float timeScale, string[] expected)
    {
        var (counter, label) = NewCounter(0.5f);
        // The first value a counter receives is shown at once, and 0 is ignored while it already
        // holds 0. Going through 1 and back to 0 uses up that first time, so the next call really
        // counts.
        counter.SetValue(1, false);
        counter.SetValue(0, false);
        Time.TimeScale = timeScale;
        int completions = 0;
        counter.SetValue(100, true, () => completions++);
        // The first step is taken inside SetValue: 0.5 s in tenths makes five steps of 20, and
        // "20" shows before a frame passes. That is why the comparison skips the leading "0".
        Assert.Equal("20", label.Text);
        var seen = Watch(label, 60);
        Assert.Equal(expected[1..], seen);
        Assert.Equal(1, completions);
        Assert.Equal(100, counter.Value);
    }

    [Fact]
    public void TheStepsRoundHalvesToEvenOverProgressSummedInSinglePrecision()
    {
        var (counter, label) = NewCounter(1f);
        counter.SetValue(1, false);
        counter.SetValue(0, false);
        counter.SetValue(25, true);
        // Ten steps of 2.5, the first of them taken at once and rounded down to the even 2.
        Assert.Equal("2", label.Text);
        // 2.5 and 12.5 go to the even neighbour; nine tenths summed in single precision give 22.5000019, so 23.
        Assert.Equal(["2", "5", "8", "10", "12", "15", "18", "20", "23", "25"], Watch(label, 120));
    }

    [Fact]
    public void TheFirstValueShowsAtOnceAndRepeatingTheShownValueDoesNothing()
    {
        var (counter, label) = NewCounter(0.5f, text: "scene");
        int calls = 0;
        // A new counter already holds 0, so this call changes nothing: the scene's text stays and
        // the callback is not run.
        counter.SetValue(0, true, () => calls++);
        Assert.Equal("scene", label.Text);
        Assert.Equal(0, calls);
        // Shown without counting although animation is asked for, because it is the first value;
        // the callback still runs, once.
        counter.SetValue(500, true, () => calls++);
        Assert.Equal("500", label.Text);
        Assert.Equal(1, calls);
        counter.SetValue(500, true, () => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ANewValueDuringACountContinuesFromTheValueOnScreen()
    {
        var (counter, label) = NewCounter(0.5f);
        counter.SetValue(1, false);
        counter.SetValue(0, false);
        counter.SetValue(100, true);
        // 0.15 s covers the immediate step to 20 and the one at 0.1 s to 40. The way back starts
        // from 40, not from 100, in five steps of 8: 32, 24, 16, 8, 0.
        Game.Step(15);
        Assert.Equal("40", label.Text);
        counter.SetValue(0, true);
        Assert.Equal("32", label.Text);
        Assert.Equal(["32", "24", "16", "8", "0"], Watch(label, 60));
    }

    [Fact]
    public void TheCurrencyCounterFollowsWalletPosts()
    {
        var wallet = new Wallet();
        wallet.Initialize();
        // Set before the counter exists, so the "30" below must be read from the wallet when the
        // counter starts and not from a later post.
        wallet.SetBalance(30, null, false);
        var go = new GameObject("Coins", typeof(RectTransform));
        var label = go.AddComponent<TextLabel>();
        var counter = go.AddComponent<UICurrency>();
        counter.textMesh = label;
        counter.animationDuration = 0.5f;
        Game.Step(3);
        Assert.Equal("30", label.Text);
        wallet.AddBalance(70, null, 1f, true);
        Game.StepSeconds(0.6f);
        Assert.Equal("100", label.Text);
        EngineObject.Destroy(go);
        Game.Step();
        // Posted after the counter is gone. No assert follows: the post only has to go through
        // without throwing.
        wallet.AddBalance(5, null, 1f, true);
        Game.Step();
    }

    static Image NewImage(float alpha)
    {
        var image = new GameObject("Image", typeof(RectTransform)).AddComponent<Image>();
        // Each channel has its own value, so a fader that touched the colour or swapped channels
        // would show.
        image.Color = new Color(0.2f, 0.4f, 0.6f, alpha);
        return image;
    }

    [Fact]
    public void FadersStartFromTheirOwnPointAndKeepTheColour()
    {
        var image = NewImage(0.4f);
        var fader = image.GameObject.AddComponent<ImageFader>();
        fader.image = image;
        fader.fadeDuration = 1f;
        fader.fadeIn = true;
        Time.TimeScale = 0f;
        fader.FadeStartCoroutine();
        Game.StepSeconds(0.5f);
        // Half of the way from its own 0.4 up to 1: 0.4 + 0.6 × 0.5 = 0.7, reached with the time
        // scale at zero.
        Assert.InRange(image.Color.A, 0.69f, 0.71f);
        Assert.Equal(0.2f, image.Color.R);

        var other = NewImage(0.6f);
        var all = other.GameObject.AddComponent<UIFader>();
        all.images = [other];
        all.fadeDuration = 1f;
        all.FadeStartCoroutine(true);
        // Unlike ImageFader, UIFader does not go on from the image's 0.6 but starts its fade-in at
        // 0.01.
        Assert.Equal(0.01f, other.Color.A, 0.001f);
        Game.Step(120);
        Assert.Equal(1f, other.Color.A);
        Assert.Equal(0.6f, other.Color.B);
    }

    [Fact]
    public void TheTypeWriterRevealsUntilSkippedAndTheVersionLabelReadsItsParts()
    {
        var label = new GameObject("Text", typeof(RectTransform)).AddComponent<TextLabel>();
        var writer = label.GameObject.AddComponent<TypeWritingText>();
        writer.timeBtwnChars = 0.05f;
        writer.StartRoutine(writer.AnimateText(label, "Hello there"));
        Assert.True(writer.Running);
        Game.Step(16);
        // 16 frames are 0.16 s, about three characters at 0.05 s each; the range leaves one to
        // either side.
        Assert.InRange(label.MaxVisibleCharacters, 2, 4);
        writer.Skip();
        // Eleven characters would need about 0.55 s, and only 0.22 s have passed by now, so being
        // done is the effect of Skip().
        Game.Step(6);
        Assert.True(writer.Done);
        Assert.False(writer.Running);
        Assert.Equal(-1, label.MaxVisibleCharacters);

        var version = new GameObject("Version", typeof(RectTransform)).AddComponent<TextLabel>();
        var plain = version.GameObject.AddComponent<VersionTextMeshPro>();
        var suffixed = new GameObject("Suffixed", typeof(RectTransform)).AddComponent<TextLabel>();
        // The dash belongs to the suffix: it appears with "beta" and is absent from the label that
        // has none.
        suffixed.GameObject.AddComponent<VersionTextMeshPro>().suffix = "beta";
        Game.Step();
        Assert.Equal("v." + Application.Version, version.Text);
        Assert.Equal("v." + Application.Version + "-beta", suffixed.Text);
    }

}
