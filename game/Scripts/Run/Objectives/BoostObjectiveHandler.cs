using Engine;
using Tarnwick;

namespace Vell;

/// <summary>Sets the run's generic objective value to 1 the first time the pilot boosts, once the game is ready.</summary>
public class BoostObjectiveHandler : Behaviour
{
    public Character? character;
    public int genericObjectiveIndex;

    protected override void Start()
    {
        Enabled = false;
        GameControllerBase.RunOnGameReady(() =>
        {
            if (this == null) return;
            character = MainController.Game.OrNull()?.PlayerCharacter;
            Enabled = true;
        });
    }

    protected override void Update()
    {
        if (character == null || !character.IsBoosting) return;
        MainController.Progress?.CurrentProgress?.CurrentSession?.SetGenericObjectiveValue(genericObjectiveIndex, 1f);
        Enabled = false;
    }
}
