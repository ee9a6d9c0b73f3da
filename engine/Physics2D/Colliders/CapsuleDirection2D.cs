/*
 * Two-way axis choice in which Vertical, being zero, is the default.
 */
namespace Engine.PhysicsSystem.Colliders;

public enum CapsuleDirection2D { Vertical, Horizontal }
