namespace Engine.Rendering.Pipeline;

/// <summary>What a pass clears in its target before it runs. 2D draws have no depth, so colour is all there is.</summary>
[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
}
