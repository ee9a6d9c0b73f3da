namespace Tarnwick.Connect;

/// <summary>The answer of one request: the reply package, or none with an error.</summary>
public delegate void TWCallFinishedDelegate(TWPackage? feedback, TWError? error);
