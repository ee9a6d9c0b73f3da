namespace Tarnwick;

/// <summary>The saved progress record over the game's session type.</summary>
[Serializable]
public class GameProgress<S> : GameProgressBase where S : GameSession, new()
{
}
