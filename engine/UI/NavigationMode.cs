/*
 * Lists the navigation choices, with None as the zero default.
 */
namespace Engine.UI;

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }
