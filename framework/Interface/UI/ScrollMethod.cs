namespace Tarnwick;

/// <summary>How a scroll view brings a child into view: just far enough, or with the child in the middle.</summary>
public enum ScrollMethod
{
    Focus = 0,
    Center = 1,
}
