namespace Engine.Rendering;

/// <summary>Stand-in for the texture types until they land; materials only hold references to them.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }
}
