/*
 * Picks the local axis a capsule's round ends lie along.
 */
namespace Engine.PhysicsSystem;

public enum CapsuleDirection2D { Vertical, Horizontal }
