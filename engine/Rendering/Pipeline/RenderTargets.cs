namespace Engine.Rendering.Pipeline;

/// <summary>Helpers for the targets passes keep from frame to frame.</summary>
public static class RenderTargets
{
    /// <summary>
    /// Makes sure <paramref name="texture"/> is a live target of the description, releasing and replacing it when
    /// its size or format differ (a sampling change alone is applied in place). True when a new target was made.
    /// </summary>
    public static bool ReAllocateIfNeeded(ref RenderTexture? texture, in TargetDesc desc, string name)
    {
        if (desc.Width <= 0 || desc.Height <= 0) throw new ArgumentOutOfRangeException(nameof(desc), $"a target needs a positive size, got {desc.Width} x {desc.Height}");
        if (texture && texture!.Width == desc.Width && texture.Height == desc.Height && texture.Format == desc.Format)
        {
            if (texture.FilterMode != desc.Filter) texture.FilterMode = desc.Filter;
            if (texture.WrapMode != desc.Wrap) texture.WrapMode = desc.Wrap;
            texture.Name = name;
            return false;
        }
        Release(ref texture);
        texture = new RenderTexture(desc.Width, desc.Height, desc.Format) { FilterMode = desc.Filter, WrapMode = desc.Wrap, Name = name };
        texture.Create();
        return true;
    }

    /// <summary>Frees the target (if any) and forgets it.</summary>
    public static void Release(ref RenderTexture? texture)
    {
        if (texture) EngineObject.DestroyImmediate(texture);
        texture = null;
    }
}
