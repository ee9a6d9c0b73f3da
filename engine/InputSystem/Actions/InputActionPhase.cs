/*
 * Names an action's phases; Disabled is the default, zero value.
 */
namespace Engine.InputSystem.Actions;

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }
