namespace Engine.ContentSystem.Procedural;

/// <summary>One instrument's part: a pattern string per bar (repeated when there are fewer than the piece's bars).</summary>
public sealed class MusicTrack
{
    public string Instrument = "";
    public string[] Bars = Array.Empty<string>();
    public float Volume = 1f;
    /// <summary>-1 left to 1 right.</summary>
    public float Pan;
}
