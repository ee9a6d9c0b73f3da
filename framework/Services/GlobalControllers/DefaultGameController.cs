namespace Tarnwick;

/// <summary>The framework's binding for a game without types of its own.</summary>
public class DefaultGameController : GameController<DefaultGameProgress, DefaultGameSession, DefaultAchievementController, DefaultGameController>;
