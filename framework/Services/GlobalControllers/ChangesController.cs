using Engine;

namespace Tarnwick;

/// <summary>
/// The version notes: per change id, how many changes the player has not seen yet, counted from the scene's list
/// of changes that each name the version that brought them; and whether the application was updated since it was
/// last opened.
/// </summary>
public class ChangesController : Behaviour
{
    [Serialize]
    internal List<Change> Changes = new();

    public bool UpdateInstalled { get; private set; }

    /// <exception cref="ArgumentNullException">"No progress set!"</exception>
    public void Setup(GameProgressBase? progress)
    {
        if (progress == null) throw new ArgumentNullException(nameof(progress), "No progress set!");
        foreach (var change in Changes)
        {
            var seen = NumberOfChanges(progress, change.ChangeId);
            if (seen is { } entry)
            {
                if (isLarger(change.Version, entry.Version)) SetNumberOfChanges(progress, change.ChangeId, entry.Value + change.Value, change.Version);
            }
            else
            {
                SetNumberOfChanges(progress, change.ChangeId, change.Value, null);
            }
        }
        UpdateInstalled = isLarger(Application.Version, progress.LastVersionOpened);
    }

    public Change? NumberOfChanges(GameProgressBase progress, string changeId)
    {
        var list = progress.VersionChangesSeen;
        int index = list?.FindIndex(c => c.ChangeId == changeId) ?? -1;
        return index < 0 ? null : list![index];
    }

    public void SetNumberOfChanges(GameProgressBase progress, string changeId, int count, string? version)
    {
        var entry = new Change(version ?? Application.Version, changeId, count);
        var list = progress.VersionChangesSeen ??= new List<Change>();
        int index = list.FindIndex(c => c.ChangeId == changeId);
        if (index >= 0) list[index] = entry;
        else list.Add(entry);
    }

    public void SetSeen(GameProgressBase progress, string changeId) => SetNumberOfChanges(progress, changeId, 0, null);

    public void UpdateLastVersion(GameProgressBase progress)
    {
        if (UpdateInstalled) progress.LastVersionOpened = Application.Version;
    }

    /// <summary>Whether version A is later than B, comparing the dot-separated parts as integers from the first.</summary>
    public bool isLarger(string? versionStringA, string? versionStringB)
    {
        if (string.IsNullOrEmpty(versionStringA)) return false;
        if (string.IsNullOrEmpty(versionStringB)) return true;
        var a = versionStringA.Split('.');
        var b = versionStringB.Split('.');
        for (int i = 0; i < a.Length; i++)
        {
            if (i >= b.Length) return true;
            if (!int.TryParse(a[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int partA)) return false;
            if (!int.TryParse(b[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int partB)) return true;
            if (partA > partB) return true;
            if (partA < partB) return false;
        }
        return false;
    }
}
