/*
 * Boots the game with the repository's content and gives derived tests a canvas, an event system
 * and scripted input. The game gets two frames before the interface objects are created, and one
 * more afterwards so they are running when a test begins.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Engine.UI.Events;

namespace Tarnwick.Tests;

/// <summary>The booted game with an overlay canvas, an event system and helpers to place framework buttons.</summary>
public abstract class MenuFixture : EngineFixture
{
    protected readonly Canvas Canvas;
    protected readonly EventSystem System;

    protected MenuFixture() : base(new TestGameOptions { FrameDelta = 1f / 64, ContentRoot = TestPaths.InRepository("content") })
    {
        Game.Step(2);
        Canvas = new GameObject("Canvas", typeof(Canvas), typeof(CanvasRaycaster)).GetComponent<Canvas>()!;
        System = new GameObject("EventSystem", typeof(EventSystem), typeof(UIInputModule)).GetComponent<EventSystem>()!;
        Game.Step();
    }

    public override void Dispose()
    {
        // Tests may stop time, and TimeScale is static, so it is restored before the base fixture
        // shuts down.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    protected ScriptedUIInput Input => Game.Ui.Input;

    /// <summary>
    /// Buttons measure 120 × 50, so neighbours need larger gaps than that between their positions
    /// to avoid overlapping.
    /// </summary>
    protected T NewButton<T>(string name, Vector2 position) where T : UIButton
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Image));
        go.Transform.SetParent(Canvas.Transform, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(120, 50);
        return go.AddComponent<T>();
    }

    protected static Vector2 Screen(Component c) => UiDriver.CenterOnScreen(c.GameObject);
}
