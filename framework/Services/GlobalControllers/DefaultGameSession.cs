namespace Tarnwick;

/// <summary>The framework's binding for a game without types of its own.</summary>
[Serializable]
public class DefaultGameSession : GameSession;
