/*
 * Shows floating texts through the static ScrollingInfoController.Show and follows them across the
 * canvas. The constructor sets up a main camera, a canvas and a controller with two templates,
 * "Text" at index 0 and "Icon" at index 1, from which the controller fills a pool each. A shown
 * text leaves its pool, moves and fades for 2.5 real seconds, and then returns to the pool or is
 * destroyed if the pool is full. Tests read IdleCount() for the pool and Shown() for what is
 * visible.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Floating texts on a canvas: positions, the rise and fade on real time, the pools and bad template indices.</summary>
public sealed class FloatingTextTests : EngineFixture
{
    readonly ScrollingInfoController controller;
    readonly Canvas canvas;

    public FloatingTextTests() : base(new TestGameOptions { Screen = (800, 600), FrameDelta = 1f / 50f, ContentRoot = TestPaths.InRepository("content") })
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The tag makes this the main camera, through which positions given in world space are
        // converted.
        camera.GameObject.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var go = new GameObject("Floating texts");
        // Kept inactive until the canvas and both templates are assigned, so the controller finds
        // them when it starts.
        go.SetActive(false);
        controller = go.AddComponent<ScrollingInfoController>();
        controller.canvas = canvas;
        controller.scrollingInfoPrefabs.Add(Template("Text"));
        controller.scrollingInfoPrefabs.Add(Template("Icon"));
        go.SetActive(true);
        Game.Step();
    }

    static ScrollingInfoBehaviour Template(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.SetActive(false);
        var behaviour = go.AddComponent<ScrollingInfoBehaviour>();
        behaviour.canvasGroup = go.AddComponent<CanvasGroup>();
        behaviour.textMesh = go.AddComponent<TextLabel>();
        go.SetActive(true);
        return behaviour;
    }

    /// <summary>
    /// Finished instances stay under the canvas with an alpha of 0, so visibility and not presence
    /// tells which texts are in use.
    /// </summary>
    ScrollingInfoBehaviour[] Shown() => canvas.GetComponentsInChildren<ScrollingInfoBehaviour>().Where(b => b.canvasGroup!.Alpha > 0f).ToArray();

    [Fact]
    public void ATextAtTheCanvasCentreRisesAHundredAndFadesOverTwoAndAHalfRealSeconds()
    {
        Assert.Equal(new Vector2(800f, 600f), canvas.RectTransform.SizeDelta);
        Assert.Equal(5, controller.IdleCount(0));
        Time.TimeScale = 0f;
        // (400, 300) is the middle of the 800 by 600 canvas and becomes an anchored position of 0,
        // from which the text rises. With no index given, template 0 is used, as its idle count
        // dropping to 4 shows.
        ScrollingInfoController.Show("+5", new Vector3(400f, 300f, 0f), ScrollingInfoSpace.Canvas);
        var text = Assert.Single(Shown());
        var rect = (RectTransform)text.Transform;
        Assert.Equal("+5", text.textMesh!.Text);
        Assert.Equal(4, controller.IdleCount(0));
        Assert.True(rect.AnchoredPosition.Y < 10f && rect.AnchoredPosition.X == 0f, $"{rect.AnchoredPosition}");
        Assert.True(rect.LocalScale.X > 1.25f, $"starts larger: {rect.LocalScale}");

        Game.StepSeconds(1.25f);
        // Half of the time has passed, yet the text is above 60 and its alpha below 0.4: the
        // motion is eased, as a steady one would give 50 and 0.5.
        Assert.InRange(rect.AnchoredPosition.Y, 60f, 99f);
        Assert.InRange(text.canvasGroup!.Alpha, 0.01f, 0.4f);
        Game.StepSeconds(1.3f);
        Assert.Equal(new Vector2(0f, 100f), rect.AnchoredPosition);
        Assert.Equal(0f, text.canvasGroup.Alpha);
        Assert.Equal(1f, rect.LocalScale.X, 2);
        Assert.Equal(5, controller.IdleCount(0));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AStaticTextFadesInPlaceAndAWorldPointGoesThroughTheMainCamera()
    {
        var config = ScrollingInfoController.GetDefaultConfig();
        config.Direction = ScrollingInfoDirection.Static;
        // The camera's centre is the canvas centre.
        ScrollingInfoController.Show(1, "gem", new Vector3(0f, 0f, 0f), ScrollingInfoSpace.World, config);
        var icon = Assert.Single(Shown());
        Assert.Equal("Icon(Clone)", icon.GameObject.Name);
        // Just past the 2.5 seconds, so the fade has ended while the position is still the
        // starting one.
        Game.StepSeconds(2.6f);
        Assert.Equal(Vector2.Zero, ((RectTransform)icon.Transform).AnchoredPosition);
        Assert.Equal(0f, icon.canvasGroup!.Alpha);
    }

    [Fact]
    public void BusyPoolsMakeNewInstancesAndAFullPoolDestroysWhatComesBack()
    {
        // Five come from the pool and six are created on demand. When all eleven finish, the pool
        // keeps ten and the last is destroyed.
        for (int i = 0; i < 11; i++) ScrollingInfoController.Show($"{i}", new Vector3(10f * i, 0f, 0f), ScrollingInfoSpace.Canvas);
        Assert.Equal(0, controller.IdleCount(0));
        Assert.Equal(11, Shown().Length);
        Game.StepSeconds(2.6f);
        Assert.Equal(10, controller.IdleCount(0));
        // Lets the destruction take effect before the instances are counted; the name filter
        // leaves out the pool of icons.
        Game.Step();
        Assert.Equal(10, canvas.GetComponentsInChildren<ScrollingInfoBehaviour>().Count(b => b.GameObject.Name.StartsWith("Text")));
    }

    /// <summary>
    /// With two templates the valid indices are 0 and 1, so 2 is the first one past the end and -5
    /// lies below the start.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-5)]
    public void ATemplateIndexOutsideTheListIsIgnoredWithAWarning(int index)
    {
        ScrollingInfoController.Show(index, "lost", Vector3.Zero, ScrollingInfoSpace.Canvas);
        Assert.Empty(Shown());
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.message.Contains("template " + index));
    }

    [Fact]
    public void ASecondControllerRemovesItself()
    {
        var second = new GameObject("second").AddComponent<ScrollingInfoController>();
        Game.Step();
        // A destroyed object converts to false; the first controller must remain the instance that
        // Show() uses.
        Assert.False(second);
        Assert.Same(controller, ScrollingInfoController.Instance);
    }
}
