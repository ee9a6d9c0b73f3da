/*
 * Pairs a time with the object reference held from then on; Evaluate's binary search needs keys in
 * ascending time.
 */
namespace Engine.Animation;

public readonly record struct ObjectReferenceKeyframe(float Time, EngineObject? Value);
