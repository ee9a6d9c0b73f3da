namespace Tarnwick;

/// <summary>The game controller over the game's four types; it registers with the main controller.</summary>
public class GameController<P, S, AC, GC> : GameControllerBase
    where P : GameProgress<S>, new()
    where S : GameSession, new()
    where AC : AchievementController
    where GC : GameController<P, S, AC, GC>
{
    /// <summary>Hook the main controller calls when it finds this controller already registered.</summary>
    public virtual void Setup() { }
}
