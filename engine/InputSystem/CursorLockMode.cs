/*
 * Names three cursor modes, as a type distinct from the one in Devices.
 */
namespace Engine.InputSystem;

public enum CursorLockMode { None, Locked, Confined }
