/*
 * Selects how a Rigidbody2D is driven; only Dynamic, the default, accepts forces.
 */
namespace Engine.PhysicsSystem.Bodies;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
