using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Turns a material (plus a renderer's block and main texture) into what a draw needs: the variant's program,
/// compiled on the device the first time, and a value for every uniform the GLSL declares. A value comes from
/// the block, then the material's own, then the shader's default, then the global of that name; textures left
/// at a default get the built-in texture the property names. Nothing here allocates once every program is made.
/// </summary>
internal sealed class MaterialBinder
{
    static readonly int MainTexId = Shader.PropertyId("_MainTex");
    static readonly int MvpId = Shader.PropertyId("mvp");
    static readonly int TimeId = Shader.PropertyId("uTime");
    static readonly int ScreenId = Shader.PropertyId("uScreen");
    static readonly int CameraPosId = Shader.PropertyId("uCameraPos");

    public static MaterialBinder Shared { get; } = new();

    public UniformBuffer Uniforms { get; } = new();

    /// <summary>The variant's program on the device, compiling it on first use. A failed compile is logged once and draws with the device's own program.</summary>
    public static ShaderProgram Program(ShaderVariant variant, IGraphicsDevice device)
    {
        var p = variant.Program;
        if (p is not null && p.Generation == Graphics.DeviceGeneration) return p;
        int handle = device.CompileShader(variant.VertexSource, variant.FragmentSource, out var error);
        if (handle == 0 && variant.CompileError is null)
        {
            variant.CompileError = error ?? "unknown error";
            EngineLog.Error($"Shader '{variant}' ({variant.Shader.Definition.File}) did not compile: {variant.CompileError}");
        }
        var declared = variant.Shader.Definition.Uniforms;
        var locations = new int[declared.Count];
        for (int i = 0; i < declared.Count; i++) locations[i] = handle == 0 ? -1 : device.UniformLocation(handle, declared[i].Name);
        variant.Program = p = new ShaderProgram(variant, handle, Graphics.DeviceGeneration, locations);
        return p;
    }

    /// <summary>Fills <see cref="Uniforms"/> for the material; gives the program and the texture to bind as _MainTex.</summary>
    public void Bind(Material material, MaterialPropertyBlock? block, Texture? mainTexture, in DrawContext context, IGraphicsDevice device,
        out int program, out int texture)
    {
        var variant = material.Variant;
        var p = Program(variant, device);
        program = p.Handle;
        var shader = variant.Shader;
        var declared = shader.Definition.Uniforms;
        var blockValues = block?.Values;
        Uniforms.Clear();
        texture = 0;
        bool mainSet = false;
        for (int i = 0; i < declared.Count; i++)
        {
            var u = declared[i];
            int location = p.Locations[i];
            if (u.Id == MainTexId)
            {
                texture = (mainTexture ? mainTexture! : ResolveTexture(u.Id, material, blockValues)).DeviceHandle;
                mainSet = true;
                continue;
            }
            if (location < 0 || u.Id == MvpId) continue;
            if (u.Id == TimeId) Uniforms.SetVector4(location, new Vector4(Time.GameTime, Time.UnscaledTime, Time.DeltaTime, Time.FrameCount));
            else if (u.Id == ScreenId)
            {
                float w = Math.Max(1, context.Width), h = Math.Max(1, context.Height);
                Uniforms.SetVector4(location, new Vector4(w, h, 1f / w, 1f / h));
            }
            else if (u.Id == CameraPosId) Uniforms.SetVector3(location, context.CameraPosition);
            else
                switch (u.Type)
                {
                    case UniformType.Texture:
                        Uniforms.SetTexture(location, ResolveTexture(u.Id, material, blockValues).DeviceHandle);
                        break;
                    case UniformType.Matrix:
                        Uniforms.SetMatrix(location, blockValues is not null && blockValues.TryGetMatrix(u.Id, out var bm) ? bm : material.GetMatrix(u.Id));
                        break;
                    case UniformType.FloatArray:
                    {
                        float[]? a = null;
                        if (!(blockValues is not null && blockValues.TryGetFloatArray(u.Id, out a)) && !material.OwnValues.TryGetFloatArray(u.Id, out a)) a = null;
                        Uniforms.SetFloatArray(location, a, u.Length);
                        break;
                    }
                    case UniformType.Int:
                        Uniforms.SetInt(location, (int)MathF.Round(ResolveVector(u.Id, material, blockValues).X));
                        break;
                    case UniformType.Float:
                        Uniforms.SetFloat(location, ResolveVector(u.Id, material, blockValues).X);
                        break;
                    case UniformType.Vec2:
                    {
                        var v = ResolveVector(u.Id, material, blockValues);
                        Uniforms.SetVector2(location, new Vector2(v.X, v.Y));
                        break;
                    }
                    case UniformType.Vec3:
                    {
                        var v = ResolveVector(u.Id, material, blockValues);
                        Uniforms.SetVector3(location, new Vector3(v.X, v.Y, v.Z));
                        break;
                    }
                    default:
                        Uniforms.SetVector4(location, ResolveVector(u.Id, material, blockValues));
                        break;
                }
        }
        if (!mainSet && mainTexture) texture = mainTexture!.DeviceHandle;
    }

    static Vector4 ResolveVector(int id, Material material, PropertySheet? block) =>
        block is not null && block.TryGetVector(id, out var v, out _) ? v : material.ResolveVector(id);

    /// <summary>Block, material, the declared default's built-in texture, the global, then white.</summary>
    static Texture ResolveTexture(int id, Material material, PropertySheet? block)
    {
        if (block is not null && block.TryGetTexture(id, out var bt) && bt) return bt!;
        if (material.OwnValues.TryGetTexture(id, out var mt) && mt) return mt!;
        var declared = material.Shader.FindProperty(id);
        if (declared is not null) return BuiltinTextures.Get(declared.DefaultTexture ?? "white");
        var global = Shader.GetGlobalTexture(id);
        return global ? global! : BuiltinTextures.White;
    }
}
