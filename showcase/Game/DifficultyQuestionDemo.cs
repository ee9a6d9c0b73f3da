using Engine;
using Vell;

namespace Showcase;

/// <summary>Asks the difficulty question of a stage on its first frame, as the pause screen's difficulty switch does.</summary>
public class DifficultyQuestionDemo : Behaviour
{
    protected override void Start()
    {
        var game = MainController.Game;
        if (game == null)
        {
            Tarnwick.Log.Error("The difficulty question needs a game controller in the scene.");
            return;
        }
        bool hard = MainController.Settings?.HardMode ?? false;
        game.SwitchDifficulty(null, !hard, skipConfirm: false);
    }
}
