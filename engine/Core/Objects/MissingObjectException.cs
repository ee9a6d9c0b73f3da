/*
 * Signals use of an engine object after its destruction, naming its type.
 */
namespace Engine;

public sealed class MissingObjectException(Type type)
    : InvalidOperationException($"The object of type {type.Name} has been destroyed but you are still trying to access it.");
