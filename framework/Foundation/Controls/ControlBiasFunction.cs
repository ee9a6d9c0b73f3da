namespace Tarnwick.Controls;

/// <summary>A response curve from a raw stick value to a shaped one.</summary>
public delegate float ControlBiasFunction(float value);
