/*
 * Measures that a settled interface runs frame after frame without allocating. It builds a masked
 * list of nested layout groups, filled images and rich text, plus two selectables, an event system
 * and a pointer, then lets the game settle before counting. Draw recording is off, so evidence of
 * drawing comes from the UISystem's counter instead of UiDraws.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Events;
using Xunit;

namespace Engine.Tests.UI;

public class UiAllocationTests() : UiFixture(recordDraws: false)
{
    [Fact]
    public void AnUnchangedInterfaceAllocatesNothingPerFrame()
    {
        var canvas = NewCanvas();
        canvas.GameObject.AddComponent<CanvasScaler>().Mode = CanvasScaleMode.ByScreenSize;
        var panel = Box(canvas.Transform, "Panel", Vector2.Zero, new(400, 500));
        With<Image>(panel);
        With<Mask>(panel);
        With<VerticalLayoutGroup>(panel, g => { g.Spacing = 4; g.ChildForceExpandHeight = false; });
        for (int i = 0; i < 20; i++)
        {
            var row = Box(panel, "Row" + i, new(0, 200 - i * 30), new(380, 26));
            With<Image>(row, im => { im.Type = ImageType.Filled; im.FillAmount = 0.7f; });
            With<HorizontalLayoutGroup>(row);
            With<TextLabel>(Box(row, "Text", Vector2.Zero, new(360, 26)), l => { l.Font = TestFont; l.FontSize = 18; l.Text = $"<b>Row</b> <color=#ffcc00>{i}</color>"; });
        }
        canvas.GameObject.AddComponent<CanvasRaycaster>();
        var system = new GameObject("EventSystem", typeof(EventSystem), typeof(UIInputModule)).GetComponent<EventSystem>()!;
        var button = With<Button>(Box(canvas.Transform, "Button", new(0, -280), new(200, 30)));
        With<Image>(button.RectTransform);
        var toggle = With<Toggle>(Box(canvas.Transform, "Toggle", new(250, -280), new(30, 30)));
        With<Image>(toggle.RectTransform);
        system.SetSelected(toggle.GameObject);
        // A pointer resting on the button: raycasts and hover run every frame without changing anything.
        Game.Ui.Input.MovePointer(Engine.Testing.UiDriver.CenterOnScreen(button.GameObject));
        // Lets first-time work such as layout and text building finish, so that it does not count
        // as per-frame cost.
        Game.Step(60);
        Assert.Equal(0, Game.AllocatedOver(300));
        // An interface that drew nothing could also allocate nothing, so this keeps the zero above
        // meaningful.
        Assert.True(UISystem.Current!.LastFrameDraws > 0);
    }
}
