using System.Globalization;

/// <summary>The ids of the progress slots: the progress key prefix followed by the slot number.</summary>
public class ProgressList
{
    public List<string> ProgressIDs = new();
    public string progressIDPrefix = "TWK_Progress_";

    public ProgressList() { }

    public ProgressList(int count) => Update(count);

    /// <summary>Adds ids up to <paramref name="count"/>; a list already that long, or a count of zero or less, stays.</summary>
    public void Update(int count)
    {
        for (int i = ProgressIDs.Count; i < count; i++) ProgressIDs.Add(progressIDPrefix + i.ToString(CultureInfo.InvariantCulture));
    }

    public int GetLength() => ProgressIDs.Count;
}
