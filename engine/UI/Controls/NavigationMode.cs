/*
 * Lists the choices for Navigation.Mode; an unset Mode holds None.
 */
namespace Engine.UI.Controls;

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }
