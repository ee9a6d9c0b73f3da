namespace Vell;

/// <summary>The base of what a chest holds.</summary>
[Serializable]
public class Drop
{
}
