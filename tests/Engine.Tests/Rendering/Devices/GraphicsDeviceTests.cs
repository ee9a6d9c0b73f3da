/*
 * Checks the headless graphics device's records: handles and sizes of render targets, refused
 * draws, shader uniforms, blits and on-demand camera renders. Draws issued directly by a test are
 * read from CurrentFrame, where they stay until the frame ends, while LastFrame holds the frame
 * already finished. Render targets get their device handle lazily, so merely reading DeviceHandle
 * can create one.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests;

/// <summary>The null device's bookkeeping, render textures and blits: what a headless test can rely on.</summary>
public class GraphicsDeviceTests : RenderFixture
{
    [Fact]
    public void TargetsRememberSizeAndFormatAndAreMadeAgainAfterARelease()
    {
        var rt = new RenderTexture(64, 32, RenderTextureFormat.RGBA16F);
        Assert.False(rt.IsCreated());
        Assert.True(rt.Create());
        int handle = rt.DeviceHandle;
        Assert.Equal((64, 32), Device.TextureSize(handle));
        Assert.Equal(RenderTextureFormat.RGBA16F, Device.TargetFormat(handle));

        // Resizing releases the old handle at once. The new one is made when DeviceHandle is read
        // two lines below, and so has the new size.
        rt.SetSize(16, 16);
        Assert.False(rt.IsCreated());
        Assert.False(Device.IsTarget(handle));
        Assert.Equal((16, 16), Device.TextureSize(rt.DeviceHandle));

        var pixels = new Color32[16 * 16];
        // A non-default marker shows that ReadPixels really writes the buffer: the null device has
        // no image and returns default pixels.
        pixels[0] = new Color32(1, 2, 3);
        rt.ReadPixels(pixels);
        Assert.Equal(default, pixels[0]);
        Assert.Throws<ArgumentException>(() => rt.ReadPixels(new Color32[10]));

        rt.Release();
        Assert.False(rt.IsCreated());
        Assert.Equal(0, Device.TargetCount);
        // Reading the handle after Release makes the target again, so the count is back above 0
        // until the destroyed object gives it up below. After that, creating it throws instead of
        // bringing it back.
        Assert.True(Device.IsTarget(rt.DeviceHandle));
        EngineObject.Destroy(rt);
        Game.Step();
        Assert.Equal(0, Device.TargetCount);
        Assert.Throws<MissingObjectException>(() => rt.Create());
    }

    [Fact]
    public void DrawsWithReleasedHandlesFail()
    {
        var texture = Texture2D.CreateSolid(2, 2, Color.Red);
        int handle = texture.DeviceHandle;
        var quad = new Vertex[6];
        Graphics.WriteQuad(quad, Vector2.Zero, Vector2.One);
        Device.Draw(new DrawBatch(quad, 0, 6, handle, Matrix4x4.Identity, Matrix4x4.Identity));
        Device.Release(handle);
        Assert.Throws<ArgumentException>(() => Device.Draw(new DrawBatch(quad, 0, 6, handle, Matrix4x4.Identity, Matrix4x4.Identity)));
        // Five vertices do not make whole triangles, so this is refused even though it names no
        // released texture.
        Assert.Throws<ArgumentException>(() => Device.Draw(new DrawBatch(quad, 0, 5, 0, Matrix4x4.Identity, Matrix4x4.Identity)));

        var rt = new RenderTexture(8, 8);
        // While a target is bound it cannot also be the texture being sampled, so the draw below
        // must throw. EndTarget then restores the state with no current target.
        Device.BeginTarget(rt.DeviceHandle, Color.Black);
        Assert.Equal((8, 8), (Device.TargetWidth, Device.TargetHeight));
        Assert.Throws<ArgumentException>(() => Device.Draw(new DrawBatch(quad, 0, 6, rt.DeviceHandle, Matrix4x4.Identity, Matrix4x4.Identity)));
        Device.EndTarget();
        Assert.Null(Device.CurrentTarget);
    }

    [Fact]
    public void ProgramsKnowTheUniformsTheirSourceDeclares()
    {
        var variant = Shader.Find("Sprites/Lit")!.GetVariant(Array.Empty<string>());
        int program = Device.CompileShader(variant.VertexSource, variant.FragmentSource, out var error);
        Assert.Null(error);
        // A location of 0 is valid, so found means at least 0 and unknown is -1. The name doubles
        // as the failure message.
        foreach (var name in new[] { "mvp", "uTime", "uScreen", "uCameraPos", "uLightTex", "_MainTex", "_MainTex_ST", "_Color" })
            Assert.True(Device.UniformLocation(program, name) >= 0, name);
        Assert.Equal(-1, Device.UniformLocation(program, "_Nope"));
        // Failure gives program 0 and an error text. The vertex source has a main, so the
        // complaint is about the fragment source.
        Assert.Equal(0, Device.CompileShader("void main() {}", "out vec4 c;", out error));
        Assert.Contains("no main()", error);
    }

    [Fact]
    public void BlitDrawsTheSourceThroughTheMaterialIntoTheDestination()
    {
        var s = SceneBuilder.Create("Blit");
        Camera(s);
        Load(s);
        var source = new RenderTexture(32, 16);
        var destination = new RenderTexture(64, 32);
        var mixer = new Material(Shader.Find("Hidden/AccessabiltyChannelMixer")!);
        mixer.SetVector("_R", new Vector4(0.5f, 0.5f, 0, 0));
        // Loading the scene may already have recorded draws in this frame, so the blit is found by
        // the count before it.
        int before = Device.CurrentFrame.Count;
        Graphics.Blit(source, destination, mixer);
        var d = Device.CurrentFrame[before];
        Assert.Equal(destination.DeviceHandle, d.Target);
        Assert.Equal(source.DeviceHandle, d.Texture);
        Assert.Equal(new[] { 0.5f, 0.5f, 0, 0 }, d.Uniform("_R"));
        Assert.Equal(BlendState.Opaque, d.Blend);
        // The quad spans clip space from -1, independent of any camera, and uScreen describes the
        // destination: width, height and their reciprocals.
        Assert.Equal(new Vector3(-1, -1, 0), d.Bounds.Min);
        Assert.Equal(new[] { 64f, 32, 1 / 64f, 1 / 32f }, d.Uniform("uScreen"));

        // A null destination means the screen, and without a material the built-in blit shader is
        // used.
        Graphics.Blit(source, null);
        Assert.Null(Device.CurrentFrame[^1].Target);
        Assert.Equal("Hidden/Blit", Device.CurrentFrame[^1].Material!.Shader.Name);
    }

    [Fact]
    public void CameraRenderDrawsItsTargetOnDemand()
    {
        var target = new RenderTexture(128, 64);
        var s = SceneBuilder.Create("OnDemand");
        // A disabled camera is skipped by the frame loop, which leaves LastFrame empty; the
        // explicit Render call still draws it, into the current frame.
        s.Object("Capture").At(0, 0, -10).Add<Camera>(c => { c.TargetTexture = target; c.Enabled = false; });
        SpriteAt(s, "x", Vector3.Zero);
        Load(s);
        Assert.Empty(Device.LastFrame);
        var cam = Game.Find<Camera>("Capture")!;
        cam.Render();
        var d = Device.CurrentFrame.Single();
        Assert.Equal(target.DeviceHandle, d.Target);
        Assert.Equal(cam.ProjectionMatrix, d.Projection);
        Assert.Equal(2f, cam.ViewRatio);
    }
}
