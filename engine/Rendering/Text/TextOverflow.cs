namespace Engine.Rendering;

/// <summary>What happens to text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Everything is drawn, past the box if need be.</summary>
    Overflow,

    /// <summary>Lines below the box and, without wrapping, characters past its right edge are left out.</summary>
    Truncate,

    /// <summary>Like truncate, but the last shown line ends in "…".</summary>
    Ellipsis,
}
