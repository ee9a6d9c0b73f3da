/*
 * Measures what animation adds to a frame by timing one scene twice and subtracting the means. Run
 * writes sprites, clips and a controller into a temporary folder, starts the host on it, loads the
 * scene and warms it up, then times it with the animators enabled and again with them disabled.
 * The renderers and Feet components stay in both timings, so their cost cancels out. The content
 * must be on disk before the controller is loaded, and the host shuts down before the folder is
 * deleted.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Serialization;
using Assets = Engine.ContentSystem.Content;

namespace Bench;

/// <summary>
/// Cost of 500 animators with two layers each (a base that cross-fades between two clips with transform,
/// colour, sprite-frame curves and events, and an upper layer at half weight on a child), headless: the frame
/// time with the animators on, less the same scene with them off.
/// </summary>
static class AnimationBenchmark
{
    const int Animators = 500, WarmUp = 300, Frames = 2000;

    /// <summary>
    /// Receives the walk clip's events, which name Step as their function: the ints 1 and 2 add 3
    /// to Steps per loop. Renaming Step means changing the clip's JSON too.
    /// </summary>
    sealed class Feet : Behaviour
    {
        public int Steps;
        public void Step(int foot) => Steps += foot;
    }

    public static void Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "vell-bench-animation-" + Guid.NewGuid().ToString("N"));
        WriteContent(root);
        EngineHost.Start(new HostOptions { StartScene = "", ContentRoot = root });
        try
        {
            var controller = Assets.Load<AnimatorController>("walker");
            var scene = SceneBuilder.Create("Walkers");
            for (int i = 0; i < Animators; i++)
            {
                // Five paces from 0.8 to 1.2 make the walkers drift out of step; i = 7 gives 7 % 5
                // = 2 and so 1.0.
                float pace = 0.8f + i % 5 * 0.1f;
                var o = scene.Object("Walker").At(i % 25, i / 25).Add<SpriteRenderer>().Add<Feet>();
                // The wave clip addresses this child by the path Arm, so the two names must match.
                o.Child("Arm").Add<SpriteRenderer>();
                o.Add<Animator>(a =>
                {
                    // Assigned before SetFloat, because the controller is what declares the Pace
                    // parameter.
                    a.Controller = controller;
                    a.SetFloat("Pace", pace);
                });
            }
            SceneManager.LoadScene(scene.Build()).FinishNow();
            for (int i = 0; i < WarmUp; i++) EngineHost.Step();
            var on = Measure(out double bytes);
            // Looked up only after the first measurement, so the search stays out of its times and
            // bytes.
            var animators = EngineObject.FindObjectsOfType<Animator>();
            foreach (var a in animators) a.Enabled = false;
            for (int i = 0; i < WarmUp; i++) EngineHost.Step();
            var off = Measure(out _);
            // Noise can put the second mean above the first, hence the floor of zero. The bytes
            // are those of the whole frame with animators on, not a difference.
            Console.WriteLine($"animators {Animators}: {Math.Max(0, on.Mean - off.Mean),7:F1} us/frame for animation (frame mean {on.Mean:F1} us with, " +
                $"{off.Mean:F1} us without; p99 {on.P99:F1} us with), 2 layers each, {bytes:F0} B/frame");
        }
        finally
        {
            EngineHost.Shutdown();
            Directory.Delete(root, true);
        }
    }

    static FrameStats Measure(out double bytesPerFrame)
    {
        var stats = FrameStats.Time("frame", Frames, _ => EngineHost.Step());
        bytesPerFrame = stats.BytesPerFrame;
        return stats;
    }

    /// <summary>
    /// The files refer to each other by name: states to clips, clips to the walker sheet and its
    /// sprites, and Run to the walker controller. Rename them together.
    /// </summary>
    static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "animation"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        File.WriteAllText(Path.Combine(root, "sprites", "walker.sprites.json"), """
            { "type": "SpriteSheet", "name": "walker", "sprites": [
              {"name": "walk_0", "size": [8, 8]}, {"name": "walk_1", "size": [8, 8], "shape": "circle"},
              {"name": "walk_2", "size": [8, 8], "shape": "ellipse"}, {"name": "walk_3", "size": [8, 8], "shape": "roundRect"} ] }
            """);
        // At 8 fps the four walk sprites last 4 / 8 = 0.5 s, exactly the clip's length.
        File.WriteAllText(Path.Combine(root, "animation", "walk.clip.json"), """
            { "type": "AnimationClip", "length": 0.5, "loop": true,
              "curves": [ { "component": "Transform", "property": "LocalPosition.y", "keys": [[0, 0], [0.25, 0.1], [0.5, 0]] },
                          { "component": "Transform", "property": "LocalEulerAngles.z", "keys": [[0, -5], [0.25, 5], [0.5, -5]] },
                          { "component": "SpriteRenderer", "property": "Color.a", "keys": [[0, 1], [0.5, 0.8]] } ],
              "frames": { "sheet": "walker", "prefix": "walk", "fps": 8 },
              "events": [ { "time": 0.1, "function": "Step", "int": 1 }, { "time": 0.35, "function": "Step", "int": 2 } ] }
            """);
        File.WriteAllText(Path.Combine(root, "animation", "rest.clip.json"), """
            { "type": "AnimationClip", "length": 1, "loop": true,
              "curves": [ { "component": "Transform", "property": "LocalScale.y", "keys": [[0, 1], [0.5, 0.95], [1, 1]] },
                          { "component": "SpriteRenderer", "property": "Color.g", "keys": [[0, 1], [1, 0.7]] } ],
              "sprites": [ { "component": "SpriteRenderer", "property": "Sprite", "keys": [[0, "walker/walk_0"]] } ] }
            """);
        File.WriteAllText(Path.Combine(root, "animation", "wave.clip.json"), """
            { "type": "AnimationClip", "length": 0.8, "loop": true,
              "curves": [ { "path": "Arm", "component": "Transform", "property": "LocalEulerAngles.z", "keys": [[0, 0], [0.4, 60], [0.8, 0]] },
                          { "path": "Arm", "component": "Transform", "property": "LocalPosition.x", "keys": [[0, 0.3], [0.8, 0.3]] } ] }
            """);
        // Base moves between walk and rest on exit times alone, so the cross-fades recur without
        // Run setting anything during the frames.
        File.WriteAllText(Path.Combine(root, "animation", "walker.controller.json"), """
            { "type": "AnimatorController", "parameters": [ { "name": "Pace", "type": "Float", "default": 1 } ],
              "layers": [
                { "name": "Base", "default": "walk", "states": [
                    { "name": "walk", "clip": "walk", "speedParameter": "Pace", "transitions": [ { "to": "rest", "exitTime": 3, "duration": 0.25 } ] },
                    { "name": "rest", "clip": "rest", "transitions": [ { "to": "walk", "exitTime": 1, "duration": 0.25 } ] } ] },
                { "name": "Arms", "weight": 0.5, "states": [ { "name": "wave", "clip": "wave" } ] } ] }
            """);
    }
}
