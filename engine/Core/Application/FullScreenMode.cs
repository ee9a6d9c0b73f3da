/*
 * Lists the window modes; Screen.FullScreen is true for all but Windowed.
 */
namespace Engine;

public enum FullScreenMode { Windowed, MaximizedWindow, FullScreenWindow, ExclusiveFullScreen }
