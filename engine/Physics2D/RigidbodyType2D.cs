/*
 * Lists the three body kinds a 2D rigidbody can have.
 */
namespace Engine.PhysicsSystem;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
