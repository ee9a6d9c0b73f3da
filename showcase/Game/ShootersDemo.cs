using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell.Development;

/// <summary>
/// The shooters scene's loop: makes the game ready (the missile cannon waits for it) and flies a kinematic stand-in
/// for the pilot round the <see cref="Corners"/> at <see cref="Speed"/>, feeding its motion to its predictor.
/// </summary>
public class ShootersDemo : Behaviour
{
    public Rigidbody2D? Target;
    public PredictableTarget? Predictor;
    public Vector2[] Corners = [];
    public float Speed = 4f;

    int next;

    protected override void Start()
    {
        if (MainController.Game != null) MainController.Game.SetGameReady();
    }

    protected override void FixedUpdate()
    {
        if (Target == null || Corners.Length == 0) return;
        var at = Target.Position;
        var to = Corners[next] - at;
        float step = Speed * Time.FixedDeltaTime;
        if (to.Length() <= step)
        {
            next = (next + 1) % Corners.Length;
            to = Corners[next] - at;
        }
        var velocity = to.LengthSquared() > 0f ? Vector2.Normalize(to) * Speed : Vector2.Zero;
        Target.MovePosition(at + velocity * Time.FixedDeltaTime);
        if (Predictor != null) Predictor.AddData(velocity);
    }
}
