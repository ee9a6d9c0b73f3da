/*
 * Lists the states of an input action; Disabled is zero, so a default value reads as disabled.
 */
namespace Engine.InputSystem;

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }
