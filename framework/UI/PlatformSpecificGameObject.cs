/*
 * Pairs an optional game object and an editor flag with their platform.
 */
namespace Tarnwick;

[Serializable]
public class PlatformSpecificGameObject : IPlatformSpecificEntry
{
    public Platform Platform;
    public Engine.GameObject? GameObject;
    public bool EnableInEditor;

    Platform IPlatformSpecificEntry.Platform => Platform;
}
