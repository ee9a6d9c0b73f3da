using System.Numerics;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// A list of rendering commands, run in order by <see cref="RenderContext.ExecuteCommandBuffer"/>. Running does
/// not empty the buffer; <see cref="Clear"/> (or releasing it to the pool) does. Recording allocates nothing once
/// the buffer has grown.
/// </summary>
public sealed class CommandBuffer
{
    internal enum Op : byte
    {
        SetRenderTarget, ClearRenderTarget, Blit, DrawRenderers, GetTemporary, ReleaseTemporary,
        SetGlobalTexture, SetGlobalVector, SetGlobalFloat, CopyTexture,
    }

    internal struct Command
    {
        public Op Op;
        public TargetRef A, B;
        public Material? Material;
        public Texture2D? Texture;
        public int Pass;
        public int Id;
        public Vector4 Vector;
        public ClearFlag Clear;
        public Color Color;
        public TargetDesc Desc;
        public DrawSettings Settings;
        public DrawFilter Filter;
    }

    readonly List<Command> commands = new();

    public CommandBuffer(string name = "Unnamed") => Name = name;

    public string Name { get; set; }

    public int Count => commands.Count;

    internal List<Command> Commands => commands;

    public void Clear() => commands.Clear();

    /// <summary>Binds the target for the commands that follow; with a clear flag, clears it to the colour first.</summary>
    public void SetRenderTarget(TargetRef target, ClearFlag clear = ClearFlag.None, Color clearColor = default) =>
        commands.Add(new Command { Op = Op.SetRenderTarget, A = Check(target), Clear = clear, Color = clearColor });

    /// <summary>Clears the bound target.</summary>
    public void ClearRenderTarget(bool clearColor, Color color) =>
        commands.Add(new Command { Op = Op.ClearRenderTarget, Clear = clearColor ? ClearFlag.Color : ClearFlag.None, Color = color });

    /// <summary>
    /// Draws the source (as _MainTex) over the whole destination through the material, or copies it without one, and
    /// leaves the destination bound. Shaders have a single pass, so <paramref name="pass"/> is there for effects that name one.
    /// </summary>
    public void Blit(TargetRef source, TargetRef destination, Material? material = null, int pass = 0) =>
        commands.Add(new Command { Op = Op.Blit, A = Check(source), B = Check(destination), Material = material, Pass = pass });

    /// <summary>Draws a texture over the whole destination.</summary>
    public void Blit(Texture2D source, TargetRef destination, Material? material = null, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        commands.Add(new Command { Op = Op.Blit, Texture = source, B = Check(destination), Material = material, Pass = pass });
    }

    /// <summary>Draws the camera's culled renderers that pass the filter into the bound target.</summary>
    public void DrawRenderers(in DrawSettings settings, in DrawFilter filter) =>
        commands.Add(new Command { Op = Op.DrawRenderers, Settings = settings, Filter = filter });

    /// <summary>Makes a temporary target under the name id, released by <see cref="ReleaseTemporaryRT"/> or when the camera is done.</summary>
    public void GetTemporaryRT(int nameId, TargetDesc desc)
    {
        if (desc.Width <= 0 || desc.Height <= 0) throw new ArgumentOutOfRangeException(nameof(desc), $"a temporary target needs a positive size, got {desc.Width} x {desc.Height}");
        commands.Add(new Command { Op = Op.GetTemporary, Id = nameId, Desc = desc });
    }

    public void GetTemporaryRT(int nameId, int width, int height, RenderTextureFormat format = RenderTextureFormat.RGBA8, FilterMode filter = FilterMode.Bilinear) =>
        GetTemporaryRT(nameId, new TargetDesc(width, height, format, filter));

    public void ReleaseTemporaryRT(int nameId) => commands.Add(new Command { Op = Op.ReleaseTemporary, Id = nameId });

    public void SetGlobalTexture(int nameId, TargetRef target) =>
        commands.Add(new Command { Op = Op.SetGlobalTexture, Id = nameId, A = Check(target) });

    public void SetGlobalTexture(string name, TargetRef target) => SetGlobalTexture(Shader.PropertyId(name), target);

    public void SetGlobalVector(int nameId, Vector4 value) => commands.Add(new Command { Op = Op.SetGlobalVector, Id = nameId, Vector = value });
    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(Shader.PropertyId(name), value);
    public void SetGlobalFloat(int nameId, float value) => commands.Add(new Command { Op = Op.SetGlobalFloat, Id = nameId, Vector = new Vector4(value, 0, 0, 0) });
    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyId(name), value);

    /// <summary>Copies the source's pixels into a destination of the same size.</summary>
    public void CopyTexture(TargetRef source, TargetRef destination) =>
        commands.Add(new Command { Op = Op.CopyTexture, A = Check(source), B = Check(destination) });

    static TargetRef Check(TargetRef target) =>
        target.IsNone ? throw new ArgumentException("the target is none", nameof(target)) : target;

    public override string ToString() => $"{Name} ({commands.Count} commands)";
}
