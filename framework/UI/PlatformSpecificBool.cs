/*
 * Pairs a bool with the platform that IPlatformSpecificEntry reports for it.
 */
namespace Tarnwick;

[Serializable]
public class PlatformSpecificBool : IPlatformSpecificEntry
{
    public Platform Platform;
    public bool Bool;

    Platform IPlatformSpecificEntry.Platform => Platform;
}
