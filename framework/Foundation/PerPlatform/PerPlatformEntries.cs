namespace Tarnwick;

// Entries of per-platform lists; small records kept together.

/// <summary>An entry of a per-platform list: the set of platforms it is for.</summary>
public interface IPlatformSpecificEntry
{
    Platform Platform { get; }
}

[Serializable]
public class PlatformSpecificBool : IPlatformSpecificEntry
{
    public Platform Platform;
    public bool Bool;

    Platform IPlatformSpecificEntry.Platform => Platform;
}

[Serializable]
public class PlatformSpecificString : IPlatformSpecificEntry
{
    public Platform Platform;
    public string String = "";

    Platform IPlatformSpecificEntry.Platform => Platform;
}

[Serializable]
public class PlatformSpecificGameObject : IPlatformSpecificEntry
{
    public Platform Platform;
    public Engine.GameObject? GameObject;
    public bool EnableInEditor;

    Platform IPlatformSpecificEntry.Platform => Platform;
}
