/*
 * Checks the timing and failures of asynchronous pixel readback and of screen captures on a
 * headless game with a 64x36 screen. Requester and Capturer are small behaviours that act from
 * inside Update, because the frame in which a request completes or a capture is drawn depends on
 * when it was made. Tests hand them a texture after loading the scene, then step frame by frame
 * and inspect the request or the recorded draws.
 */
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ReadbackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own game, and
    /// Dispose ends it afterwards.
    /// </summary>
    readonly TestGame game = TestGame.Create(new TestGameOptions { Screen = (64, 36), RecordDraws = true });

    public void Dispose() => game.Dispose();

    sealed class Requester : Behaviour
    {
        public Texture2D? Texture;
        public GpuReadbackRequest? Request;
        public int Callbacks;
        public int FrameAsked, FrameDone;

        protected override void Update()
        {
            // Asks once: the texture arrives after the scene has loaded, and a stored request
            // stops later frames from asking again.
            if (Request is null && Texture is not null)
            {
                FrameAsked = Time.FrameCount;
                Request = GpuReadback.Request(Texture!, 0, _ =>
                {
                    Callbacks++;
                    FrameDone = Time.FrameCount;
                });
            }
        }
    }

    [Fact]
    public void AReadBackCompletesAtTheEndOfTheNextFrame()
    {
        var texture = Texture2D.CreateSolid(2, 2, Color.Red, "red");
        texture.SetPixel(1, 0, new Color32(1, 2, 3, 4));
        var s = SceneBuilder.Create("Readback");
        s.Object("Asker").Add<Requester>();
        game.LoadScene(s.Build());
        var asker = game.Find<Requester>("Asker")!;
        asker.Texture = texture;
        // This frame's Update makes the request, which is still pending when the frame ends, so
        // reading its data throws.
        game.Step();
        Assert.NotNull(asker.Request);
        Assert.False(asker.Request!.Done);
        Assert.Throws<InvalidOperationException>(() => asker.Request.GetData<Color32>());

        game.Step();
        Assert.True(asker.Request.Done);
        Assert.False(asker.Request.HasError);
        Assert.Equal(asker.FrameAsked + 1, asker.FrameDone);
        Assert.Equal(1, asker.Callbacks);
        var data = asker.Request.GetData<Color32>();
        // Pixels come row by row from y = 0: in a 2x2 texture index 1 is (1, 0), the one changed
        // above, and index 2 is (0, 1), still red.
        Assert.Equal(new Color32(1, 2, 3, 4), data[1]);
        Assert.Equal(new Color32(255, 0, 0, 255), data[2]);

        game.Step(3);
        Assert.Equal(1, asker.Callbacks);
    }

    [Fact]
    public void ATextureDestroyedBeforeCompletionGivesAnError()
    {
        var texture = Texture2D.CreateSolid(2, 2, Color.Red, "gone");
        var request = GpuReadback.Request(texture);
        EngineObject.DestroyImmediate(texture);
        // One Step is enough here because the request was made between frames, not during an
        // Update.
        game.Step();
        Assert.True(request.Done);
        Assert.True(request.HasError);
        Assert.Throws<InvalidOperationException>(() => request.GetData<Color32>());
    }

    [Fact]
    public void ABufferTooSmallIsRefusedAtOnce()
    {
        var target = new RenderTexture(4, 4);
        // A 4x4 target needs 16 pixels; 15 throws from the request call itself, not later through
        // HasError.
        Assert.Throws<ArgumentException>(() => GpuReadback.Request(target, new Color32[15]));
        var request = GpuReadback.Request(target, new Color32[16]);
        game.Step();
        Assert.True(request.Done);
        Assert.Equal(16, request.GetData<Color32>().Length);
    }

    [Fact]
    public void UvsStartAtTheBottom() => Assert.False(GraphicsInfo.UvStartsAtTop);

    sealed class Capturer : Behaviour
    {
        public RenderTexture? Target;
        protected override void Update()
        {
            if (Target is null) return;
            ScreenCapture.CaptureInto(Target);
            // Clearing the target limits the capture to one frame, which the test's last assertion
            // depends on.
            Target = null;
        }
    }

    [Fact]
    public void AScreenCaptureIsDrawnIntoItsTextureAtTheEndOfTheFrame()
    {
        var s = SceneBuilder.Create("Capture");
        s.Object("Camera").At(0, 0, -10).Add<Camera>();
        s.Object("Capturer").Add<Capturer>();
        game.LoadScene(s.Build());
        var target = new RenderTexture(32, 18);
        game.Find<Capturer>("Capturer")!.Target = target;
        var device = (NullGraphicsDevice)Graphics.Device;
        game.Step();
        // Drawn after the frame was shown, so the draw is the first of the frame recorded next.
        game.Step();
        var draw = device.LastFrame[0];
        Assert.Equal(target.DeviceHandle, draw.Target);
        // The draw samples a texture of the full 64x36 screen size, so the 32x18 target receives a
        // scaled copy.
        Assert.Equal((64, 36), device.TextureSize(draw.Texture));
        game.Step();
        Assert.DoesNotContain(device.LastFrame, d => d.Target == target.DeviceHandle);
    }
}
