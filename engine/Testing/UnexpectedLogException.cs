namespace Engine.Testing;

/// <summary>The engine logged an error no test expected, or an expected log never came.</summary>
public sealed class UnexpectedLogException(string message) : Exception(message);
