using System.Collections;
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Tarnwick;

namespace Vell.Development;

/// <summary>
/// The shooters scene's loop: makes the game ready (the missile cannon waits for it) and flies a kinematic stand-in
/// for the pilot round the <see cref="Corners"/> at <see cref="Speed"/>, feeding its motion to its predictor; a drone
/// that has blown up is put back from its template where it started.
/// </summary>
public class ShootersDemo : Behaviour
{
    public Rigidbody2D? Target;
    public PredictableTarget? Predictor;
    public Vector2[] Corners = [];
    public float Speed = 4f;
    public Pathfinder? Drone;
    public const string DroneTemplate = "Enemies/Pathfinder";

    int next;
    Vector3 dronePlace;

    protected override void Start()
    {
        if (MainController.Game != null) MainController.Game.SetGameReady();
        if (Drone != null) dronePlace = Drone.Transform.Position;
        StartRoutine(respawn());
    }

    IEnumerator respawn()
    {
        while (true)
        {
            yield return Wait.Seconds(2f);
            if (Drone == null) Drone = Instantiate(Content.LoadTemplate(DroneTemplate), dronePlace, Quaternion.Identity).GetComponent<Pathfinder>();
        }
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
