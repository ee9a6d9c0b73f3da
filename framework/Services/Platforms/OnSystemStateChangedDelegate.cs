/*
 * Shape of a state-change handler; the old state comes first.
 */
namespace Tarnwick.Platforms;

public delegate void OnSystemStateChangedDelegate(SystemState previousState, SystemState systemState);
