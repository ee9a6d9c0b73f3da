namespace Vell;

/// <summary>A stretch of a recording: where it starts and how long it runs, in seconds.</summary>
[Serializable]
public struct AudioSlice
{
    public float Start;
    public float Length;
}
