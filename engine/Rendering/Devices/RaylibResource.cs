namespace Engine.Rendering;

/// <summary>What one Raylib device handle stands for: a texture, a target (its texture plus a framebuffer) or a program.</summary>
internal sealed class RaylibResource
{
    public enum Kinds { Texture, Target, Program }

    public Kinds Kind;
    public uint TextureId;
    public uint Framebuffer;
    public int Width, Height;
    public RenderTextureFormat Format;

    public Raylib_cs.Shader Program;
    public int MvpLocation = -1, MainTexLocation = -1;
    public int PositionAttribute = -1, UvAttribute = -1, ColorAttribute = -1, TangentAttribute = -1;
}
