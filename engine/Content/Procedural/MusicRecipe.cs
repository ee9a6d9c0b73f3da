namespace Engine.ContentSystem.Procedural;

/// <summary>
/// A music loop, as written in a <c>*.music.json</c> file: 4/4 bars at <see cref="Bpm"/>, instruments by name, and
/// tracks of patterns. A pattern is steps split by spaces, evenly filling the bar: a note ("C4", "F#3", "Bb2"),
/// "x" (a hit at the instrument's own pitch), "." (rest) or "-" (hold the step before).
/// </summary>
public sealed class MusicRecipe
{
    public const int BeatsPerBar = 4;

    public string Name = "";
    public float Bpm = 120f;
    public int Bars = 1;
    public int LoopStartBar;
    public int LoopEndBar = -1;
    public Dictionary<string, MusicInstrument> Instruments = new(StringComparer.Ordinal);
    public List<MusicTrack> Tracks = new();

    /// <summary>A 4/4 bar: 240 / BPM seconds.</summary>
    public double SecondsPerBar => 60.0 * BeatsPerBar / Bpm;

    public int EffectiveLoopEndBar => LoopEndBar < 0 ? Bars : LoopEndBar;
}
