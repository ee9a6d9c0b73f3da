/// <summary>
/// Four directions numbered clockwise from up, so opposites differ by 2.
/// </summary>
public enum VectorDirection
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}
