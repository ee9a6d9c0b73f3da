/*
 * Checks that the main menu's tab bar and the stage's hints shift down for a notch at the top and
 * return when it goes. Each case starts a game in the scene it names, finds the
 * SafeAreaRectTransform by object name and remembers its resting position. It then puts a made-up
 * safe area in the static DebugHelper.SafeAreaOverride, has SafeAreaHandler check it and steps a
 * frame before comparing.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The main menu's tab bar and the stage's hints keep clear of a notch at the screen's top edge.</summary>
public sealed class SafeAreaScreensTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-safe");

    public void Dispose() => folder.Dispose();

    TestGame Start(string scene)
    {
        var data = Path.Combine(folder, "data");
        if (scene != "stage")
            return TestGame.Create(new TestGameOptions { PersistentDataPath = data, StartScene = scene, Screen = (1280, 720) });
        var game = StageFlightTests.StartStage(data);
        // The cap of 300 frames keeps a stage that never sets MainController.Game from hanging the
        // test run.
        for (int i = 0; i < 300 && MainController.Game == null; i++) game.Step();
        return game;
    }

    [Theory]
    // A 40 px notch on top moves the top bar down by 40 screen pixels; one on the left leaves it.
    [InlineData("MainMenu", "TabBar", 0, 40, -40)]
    [InlineData("MainMenu", "TabBar", 40, 0, 0)]
    [InlineData("stage", "Hints", 0, 40, -40)]
    [InlineData("stage", "Hints", 40, 0, 0)]
    public void TheTopBarMovesBelowANotchAndBackWhenItGoes(string scene, string name, float left, float top, float moved)
    {
        using var game = Start(scene);
        game.Step(3);
        var safe = Assert.Single(game.FindAll<SafeAreaRectTransform>(), s => s.GameObject.Name == name);
        var rect = (RectTransform)safe.Transform;
        var start = rect.AnchoredPosition;
        try
        {
            var canvas = safe.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
            // Positions are in canvas units, so the shift in pixels is divided by the scale and
            // its size rounded down: at a scale of 1.5, -40 becomes -26.
            moved = -MathF.Floor(-moved / canvas.ScaleFactor);
            // With y kept at 0, the smaller height takes the strip off the top edge.
            DebugHelper.SafeAreaOverride = new Rect(left, 0, Screen.Width - left, Screen.Height - top);
            SafeAreaHandler.Instance.CheckSafeArea(2f);
            game.Step();
            Assert.Equal(start + new Vector2(0f, moved), rect.AnchoredPosition);
            DebugHelper.SafeAreaOverride = new Rect(0, 0, Screen.Width, Screen.Height);
            SafeAreaHandler.Instance.CheckSafeArea(2f);
            game.Step();
            Assert.Equal(start, rect.AnchoredPosition);
        }
        finally { DebugHelper.SafeAreaOverride = null; }
    }
}
