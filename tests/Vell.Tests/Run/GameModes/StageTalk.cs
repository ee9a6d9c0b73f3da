using Engine;
using Engine.Testing;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>The talk in the dialogue box a stage opens with: a tap completes each line, the next tap goes on.</summary>
internal static class StageTalk
{
    static Dialogue? Box => EngineObject.FindObjectOfType<Dialogue>(includeInactive: true);

    /// <summary>Taps through every line of the talk until the box has gone and the flight keys work again.</summary>
    public static void TapThrough(TestGame game)
    {
        Assert.True(game.StepUntil(() => Box != null && Box.GameObject.ActiveSelf, 20f), "the talk did not show");
        int lines = 0;
        while (lines < 10 && game.StepUntil(() => !Box!.GameObject.ActiveSelf || Box.CanSkipOrContinue, 5f) && Box!.GameObject.ActiveSelf)
        {
            game.Step(2);
            game.Input.Key(Key.Enter).Tap();
            game.Step(3);
            game.Input.Key(Key.Enter).Tap();
            game.Step(3);
            lines++;
        }
        Assert.True(game.StepUntil(() => !Box!.GameObject.ActiveSelf && InputController.Instance!.CurrentActionMap == ActionMap.InGame, 10f), $"the talk did not end: box {Box!.GameObject.ActiveSelf}, {InputController.Instance!.CurrentActionMap}, {lines} taps");
    }
}
