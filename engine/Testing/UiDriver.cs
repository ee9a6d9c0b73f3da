using System.Numerics;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Testing;

/// <summary>Drives the interface through the event system with scripted pointer and navigation input.</summary>
public sealed class UiDriver
{
    readonly TestGame game;

    internal UiDriver(TestGame game) => this.game = game;

    /// <summary>The scripted input the input module reads once a test uses it (instead of the player's actions).</summary>
    public ScriptedUIInput Input => UIInputModule.UseScripted();

    /// <summary>The current event system's selection.</summary>
    public GameObject? Selected => EventSystem.Current is { } s ? s.CurrentSelected : null;

    /// <summary>Presses at the centre of the object's rect, steps a frame, releases and steps again.</summary>
    public void Click(string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no active object '{path}' to click");
        Input.MovePointer(CenterOnScreen(go));
        Input.PressPointer();
        game.Step();
        Input.ReleasePointer();
        game.Step();
    }

    /// <summary>The screen point at the centre of an object's rect.</summary>
    public static Vector2 CenterOnScreen(GameObject go)
    {
        if (go.Transform is not RectTransform rt) throw new InvalidOperationException($"'{go.Name}' has no rect to point at");
        return RectUtil.CenterOnScreen(rt);
    }
}
