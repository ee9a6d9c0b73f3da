/*
 * Checks canvases that are rendered by a camera at a set distance instead of straight onto the
 * screen. Each test loads a scene with an orthographic camera, attaches a canvas 5 units in front
 * of it, steps the game so that layout and drawing have run, and compares world positions and
 * recorded draws. With a view 10 units high and 600 canvas units over it, one world unit is 60
 * canvas units.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Xunit;

namespace Engine.Tests.UI;

public class CameraCanvasTests : UiFixture
{
    [Fact]
    public void CameraCanvasesDrawWithTheirCameraSortedWithSpritesAndTakeClicks()
    {
        var s = SceneBuilder.Create("Cam");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 5);
        s.Object("Front").At(0, 0, 0).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(Texture2D.CreateSolid(8, 8, Color.White, "w"));
            r.SortingOrder = 1;
        });
        Game.LoadScene(s.Build());
        var camera = Camera.Main!;
        var canvas = NewCanvas("World UI");
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5;
        canvas.GameObject.AddComponent<Engine.UI.Events.CanvasRaycaster>();
        var system = UIControls.CreateEventSystem();
        var button = UIControls.CreateButton(canvas.Transform, "Button", "", null, Vector2.Zero, new Vector2(120, 60));
        foreach (var l in button.GetComponentsInChildren<TextLabel>()) l.Enabled = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Game.Step(2);

        // The canvas fills the camera's view on the plane 5 in front of it: 600 canvas units are 10 world units.
        var (min, max) = Corners(button.RectTransform);
        // The button is 120 by 60 canvas units, so 2 by 1 in the world around the centre: its left
        // edge is at -1 and its top at 0.5. The camera stands at z -10, which puts the plane at
        // -5.
        Assert.Equal(-1f, min.X, 3);
        Assert.Equal(0.5f, max.Y, 3);
        Assert.Equal(-5f, button.Transform.Position.Z, 3);

        var draws = Device.LastFrame;
        // The canvas plane is nearer to the camera than the sprite at z 0, yet it has to be drawn
        // first, because the sprite's sorting order is 1. An index of -1 for either one fails the
        // check below.
        int ui = draws.ToList().FindIndex(d => d.Renderers.Any(r => r.GetType().Name == "CanvasRenderer"));
        int sprite = draws.ToList().FindIndex(d => d.Renderers.Any(r => r is SpriteRenderer));
        Assert.True(ui >= 0 && ui < sprite, $"canvas draw {ui}, sprite draw {sprite}");
        Assert.Equal(Matrix4x4.Transpose(camera.ProjectionMatrix), Matrix4x4.Transpose(draws[ui].Projection));
        Assert.Equal(-1f, draws[ui].Bounds.Min.X, 3);

        // The click has to find the button through the camera's view, and it selects the button as
        // well as pressing it.
        Game.Ui.Click("Button");
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, system.CurrentSelected);
    }

    [Fact]
    public void CameraCanvasClipsCutQuadsToTheClipRect()
    {
        var s = SceneBuilder.Create("Cam");
        s.Object("Main Camera").Tag("MainCamera").At(0, 0, -10).Add<Camera>(c => c.OrthographicSize = 5);
        Game.LoadScene(s.Build());
        var canvas = NewCanvas("World UI");
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera.Main;
        canvas.PlaneDistance = 5;
        // A 120 × 120 clip at the centre; an image of the same size shifted right by 60 keeps its left half.
        var view = Box(canvas.Transform, "View", Vector2.Zero, new(120, 120));
        With<RectClip>(view);
        var image = With<Image>(Box(view, "Image", new(60, 0), new(120, 120)));
        // Lies from x 375 to 425, wholly outside the clip's -60 to 60, so it must add no vertices:
        // the single draw below holds the six of one quad.
        With<Image>(Box(view, "Gone", new(400, 0), new(50, 50)));
        Game.Step(2);
        var draw = Assert.Single(Device.LastFrame);
        Assert.Equal(6, draw.Vertices.Length);
        // 600 canvas units are 10 world units: the kept half spans x 0..1 and y -1..1.
        Assert.Equal(0f, draw.Bounds.Min.X, 3);
        Assert.Equal(1f, draw.Bounds.Max.X, 3);
        Assert.Equal(-1f, draw.Bounds.Min.Y, 3);
        // Ordered by U and then V, the last vertex is the top corner on the cut side. The image
        // keeps 60 of its 120 units, so U stops at 0.5 and the texture is cut, not squeezed.
        Assert.Equal(new Vector2(0.5f, 1f), draw.Vertices.Select(v => v.Uv).OrderBy(u => u.X).ThenBy(u => u.Y).Last());
        Assert.Equal(0f, draw.Vertices.Min(v => v.Uv.X), 3);
    }
}
