/*
 * Tells which kind of value a controller parameter holds.
 */
namespace Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }
