namespace Tarnwick;

/// <summary>An entry of a per-platform list: the set of platforms it is for.</summary>
public interface IPlatformSpecificEntry
{
    Platform Platform { get; }
}
