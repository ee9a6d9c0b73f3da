namespace Tarnwick;

/// <summary>An integer range as a start and a length.</summary>
public readonly record struct RangeInt(int start, int length);
