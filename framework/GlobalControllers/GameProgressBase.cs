namespace Tarnwick;

/// <summary>Base of the saved progress record.</summary>
[Serializable]
public class GameProgressBase
{
}
