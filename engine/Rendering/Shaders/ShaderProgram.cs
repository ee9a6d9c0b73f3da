namespace Engine.Rendering;

/// <summary>
/// A variant compiled on one device: the program handle and, for each uniform the shader declares, its
/// location (-1 where the variant does not use it). Made on the first draw that needs it.
/// </summary>
internal sealed class ShaderProgram
{
    public ShaderProgram(ShaderVariant variant, int handle, int generation, int[] locations)
    {
        Variant = variant;
        Handle = handle;
        Generation = generation;
        Locations = locations;
    }

    public ShaderVariant Variant { get; }

    /// <summary>0 when the variant failed to compile (it then draws with the device's own program).</summary>
    public int Handle { get; }

    public int Generation { get; }

    /// <summary>By the index of <see cref="ShaderDefinition.Uniforms"/>.</summary>
    public int[] Locations { get; }
}
