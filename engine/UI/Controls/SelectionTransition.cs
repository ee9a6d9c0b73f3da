namespace Engine.UI.Controls;

/// <summary>How a selectable shows its state: tinting its graphic, swapping its image's sprite, or animator triggers.</summary>
public enum SelectionTransition { None, ColorTint, SpriteSwap, Animation }
