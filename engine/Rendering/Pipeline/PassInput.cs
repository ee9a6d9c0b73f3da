namespace Engine.Rendering.Pipeline;

/// <summary>What a pass reads from the camera besides its own targets.</summary>
[Flags]
public enum PassInput
{
    None = 0,

    /// <summary>The camera's colour: the camera draws into a texture of its own, so the pass can sample it.</summary>
    Color = 1,
}
