using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// The root of a stage's parallax: its direct children are <see cref="ParallaxGroup"/>s, each following the main
/// camera by its factor (0 stays in the world, 1 moves with the camera), their layers by theirs. Set up each time
/// it is enabled from the positions found then; runs after the camera has moved for the frame.
/// </summary>
[ExecutionOrder(10001)]
public class Parallax : Behaviour
{
    public List<ParallaxGroup> groups = new();
    public bool activeInEditor;
    public Camera? camera;

    protected override void OnEnable()
    {
        camera = Camera.Main;
        ParallaxLayer.CollectChildren(Transform, groups);
        foreach (var group in groups)
        {
            var f = group.Factors;
            group.parallaxScale = f;
            group.IsMainGroup = true;
            group.Init(MainScale(f));
        }
    }

    /// <summary>
    /// f / (1 − f) per axis. A factor of 1 or more moves with the camera, so its layers need no offset to be seen
    /// where they were placed: −1 makes their runtime offset 0 instead of dividing by zero.
    /// </summary>
    public static Vector2 MainScale(Vector2 f) => new(Axis(f.X), Axis(f.Y));

    static float Axis(float f) => f >= 1f ? -1f : f / (1f - f);

    protected override void LateUpdate()
    {
        if (camera == null) camera = Camera.Main;
        if (camera == null) return;
        var p = camera.Transform.Position;
        UpdateOffset(new Vector2(p.X, p.Y));
    }

    /// <summary>Moves every group for a camera at <paramref name="offset"/>.</summary>
    public void UpdateOffset(Vector2 offset)
    {
        foreach (var group in groups)
            if (group != null) group.UpdatePosition(offset);
    }
}
