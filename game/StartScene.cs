/*
 * Registers the opening scene before the first scene loads and builds it entirely in code.
 * Register only hands Build over as a callback; the objects are made when the scene calls it.
 * Build sets up the camera, sky, ground and pilot, and sends what is visible through Draw, which
 * decides what covers what by sorting layer and order, since the sprites lie at the same depth.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Vell;

/// <summary>The scene the game opens on: a pilot hovering over the ground under a night sky.</summary>
public static class StartScene
{
    public const string Name = "Start";

    // Star positions in world units; kept clear of the top-left corner, which shows the bare sky.
    static readonly Vector2[] Stars =
    [
        new(-6.5f, 3.8f), new(-5.2f, 1.9f), new(-3.9f, 4.4f), new(-2.6f, 2.7f), new(-1.1f, 4.0f), new(0.4f, 3.1f),
        new(1.8f, 4.5f), new(2.9f, 2.2f), new(3.6f, 3.9f), new(7.3f, 4.2f), new(8.1f, 1.6f), new(-4.4f, 0.6f),
        new(4.7f, 0.9f), new(6.6f, -0.4f), new(-7.0f, -0.9f),
    ];

    [EngineStartup(StartupPhase.BeforeFirstScene)]
    static void Register() => SceneCatalog.Register(new CodeScene(Name, Build));

    static void Build(CodeScene scene)
    {
        var cameraObject = scene.Object("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.BackgroundColor = StartArt.Sky;

        var sky = scene.Object("Sky");
        // The stars share this one sprite and differ only in their scale.
        var star = StartArt.Block("Star", new Color32(230, 232, 255));
        for (int i = 0; i < Stars.Length; i++)
        {
            var s = scene.Object("Star");
            s.Transform.SetParent(sky.Transform, false);
            s.Transform.LocalPosition = new Vector3(Stars[i], 0);
            // Indices 0, 3, 6, 9 and 12 get the larger size, the other ten the smaller.
            s.Transform.LocalScale = new Vector3(i % 3 == 0 ? 0.12f : 0.08f);
            Draw(s, star, "Background", 0);
        }
        var moon = scene.Object("Moon");
        moon.Transform.SetParent(sky.Transform, false);
        moon.Transform.LocalPosition = new Vector3(5.5f, 3f, 0);
        moon.Transform.LocalScale = new Vector3(1.5f);
        Draw(moon, StartArt.Moon(), "Background", 1);

        var ground = scene.Object("Ground");
        ground.Transform.Position = new Vector3(0, -4.2f, 0);
        ground.Transform.LocalScale = new Vector3(40, 1.6f, 1);
        Draw(ground, StartArt.Block("Ground", new Color32(31, 61, 43)), "Default", 0);
        var grass = scene.Object("Grass");
        // Measured from their centres, the ground spans y -5 to -3.4 and the grass -3.525 to
        // -3.375, so the strip laps over the ground's upper edge. Its order of 1 puts it in front.
        grass.Transform.Position = new Vector3(0, -3.45f, 0);
        grass.Transform.LocalScale = new Vector3(40, 0.15f, 1);
        Draw(grass, StartArt.Block("Grass", new Color32(63, 122, 74)), "Default", 1);

        var pilot = scene.Object("Pilot");
        pilot.Tag = "Player";
        pilot.Transform.LocalScale = new Vector3(2, 2, 1);
        Draw(pilot, StartArt.Pilot(), "Foreground", 0);
    }

    /// <summary>
    /// The order ranks sprites within one layer only: the ground and the pilot both use 0 without
    /// competing, as their layers differ.
    /// </summary>
    static void Draw(GameObject go, Sprite sprite, string layer, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
    }
}
