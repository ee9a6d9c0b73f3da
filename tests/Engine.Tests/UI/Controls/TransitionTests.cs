/*
 * Takes one button with sprite-swap transitions through its states, from normal over hover, press,
 * selection and disabled back to normal, and checks the image's sprite after stepping the game in
 * each. The same button and pointer are used throughout, so every check builds on the state left
 * by the one before.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI.Events;
using Xunit;

namespace Engine.Tests.UI;

public class TransitionTests : UiFixture
{
    [Fact]
    public void SpriteSwapShowsEachStatesSpriteAndTheOwnOneOtherwise()
    {
        var canvas = NewCanvas();
        canvas.GameObject.AddComponent<CanvasRaycaster>();
        var system = UIControls.CreateEventSystem();
        Sprite Make(string name) => Sprite.Create(Texture2D.CreateSolid(4, 4, Color.White, name));
        var own = Make("own");
        var states = new SpriteState { Highlighted = Make("hover"), Pressed = Make("down"), Selected = Make("selected"), Disabled = Make("off") };
        var button = UIControls.CreateButton(canvas.Transform, "Button", "", own);
        foreach (var l in button.GetComponentsInChildren<TextLabel>()) l.Enabled = false;
        var image = (Image)button.TargetGraphic!;
        button.StateSprites = states;
        button.Transition = SelectionTransition.SpriteSwap;
        Game.Step();
        Assert.Same(own, image.Sprite);

        var input = Game.Ui.Input;
        input.MovePointer(Engine.Testing.UiDriver.CenterOnScreen(button.GameObject));
        Game.Step();
        Assert.Same(states.Highlighted, image.Sprite);
        input.PressPointer();
        Game.Step();
        Assert.Same(states.Pressed, image.Sprite);
        input.ReleasePointer();
        Game.Step();
        // The pointer is still over the button after the release, so the selected sprite has to
        // win over the highlighted one.
        Assert.Same(states.Selected, image.Sprite);
        button.Interactable = false;
        Game.Step();
        Assert.Same(states.Disabled, image.Sprite);
        // Enabling alone is not enough: the pointer must leave and the selection be cleared, or
        // one of those states would still supply the sprite.
        button.Interactable = true;
        input.MovePointer(Vector2.Zero);
        system.SetSelected(null);
        Game.Step();
        Assert.Same(own, image.Sprite);
    }
}
