/*
 * Stages of a touch; Began, Moved and Stationary are in progress.
 */
namespace Engine.InputSystem.Devices;

public enum TouchPhase { None, Began, Moved, Stationary, Ended, Canceled }
