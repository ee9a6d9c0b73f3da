namespace Tarnwick;

/// <summary>One entry of the version notes: how many changes of one area a version brought, or are still unseen.</summary>
[Serializable]
public struct Change
{
    public string Version;
    public string ChangeId;
    public int Value;

    public Change(string version, string changeId, int value)
    {
        Version = version;
        ChangeId = changeId;
        Value = value;
    }
}
