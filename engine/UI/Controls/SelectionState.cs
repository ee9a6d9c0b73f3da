/*
 * Names a control's interaction states; Normal, being zero, is the default value.
 */
namespace Engine.UI.Controls;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
