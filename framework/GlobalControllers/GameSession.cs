namespace Tarnwick;

/// <summary>One play session.</summary>
[Serializable]
public class GameSession
{
}
