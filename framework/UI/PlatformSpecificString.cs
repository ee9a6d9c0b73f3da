/*
 * Pairs a string, empty until set, with the platform it belongs to.
 */
namespace Tarnwick;

[Serializable]
public class PlatformSpecificString : IPlatformSpecificEntry
{
    public Platform Platform;
    public string String = "";

    Platform IPlatformSpecificEntry.Platform => Platform;
}
