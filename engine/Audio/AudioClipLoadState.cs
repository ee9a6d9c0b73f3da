/*
 * Names three states for a clip's data; a default value reads as Unloaded.
 */
namespace Engine.Audio;

public enum AudioClipLoadState { Unloaded, Loaded, Failed }
