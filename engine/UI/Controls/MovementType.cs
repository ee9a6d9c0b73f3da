namespace Engine.UI.Controls;

/// <summary>How a scroll view treats content pulled past its edges.</summary>
public enum MovementType
{
    /// <summary>It may go anywhere.</summary>
    Unrestricted,

    /// <summary>It may be pulled out, against a growing resistance, and springs back.</summary>
    Elastic,

    /// <summary>It stops at the edges.</summary>
    Clamped,
}
