namespace Engine.Audio;

/// <summary>
/// The last <see cref="Capacity"/> sound starts, one-shots and stops, for tests and diagnostics. A fixed ring,
/// so recording costs nothing per frame.
/// </summary>
public sealed class AudioLog
{
    public const int Capacity = 1024;

    readonly AudioLogEntry[] ring = new AudioLogEntry[Capacity];
    int next, count;

    public int Count => count;

    internal void Add(in AudioLogEntry e)
    {
        ring[next] = e;
        next = (next + 1) % Capacity;
        if (count < Capacity) count++;
    }

    public void Clear() => next = count = 0;

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<AudioLogEntry> Entries
    {
        get
        {
            var list = new List<AudioLogEntry>(count);
            int start = (next - count + Capacity) % Capacity;
            for (int i = 0; i < count; i++) list.Add(ring[(start + i) % Capacity]);
            return list;
        }
    }

    public IReadOnlyList<AudioLogEntry> OneShots => Entries.Where(e => e.Kind == AudioLogKind.OneShot).ToList();
    public IReadOnlyList<AudioLogEntry> Starts => Entries.Where(e => e.Kind == AudioLogKind.Start).ToList();
    public IReadOnlyList<AudioLogEntry> Stops => Entries.Where(e => e.Kind == AudioLogKind.Stop).ToList();
}
