namespace Engine.Rendering;

/// <summary>How wide a mesh's triangle indices are: 16 bits (up to 65,535 vertices) or 32.</summary>
public enum IndexFormat { UInt16, UInt32 }
