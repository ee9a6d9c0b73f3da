namespace Engine.Rendering.Pipeline;

/// <summary>How drawn renderers are ordered.</summary>
public enum SortingCriteria
{
    /// <summary>Sorting layer, order in layer, distance (far first), creation: the order cameras draw in.</summary>
    CommonTransparent,

    /// <summary>Creation order only, for draws into masks where overlap order does not matter.</summary>
    None,
}
