using System.Numerics;
using Engine.PhysicsSystem.Bodies;

namespace Engine.Pathfinding;

/// <summary>
/// Moves its body along a path to <see cref="Destination"/> found on the <see cref="PathGrid"/> that holds it, searched
/// again every <see cref="RepathRate"/> seconds of game time. It steers the body's velocity toward the next point at up
/// to <see cref="MaxSpeed"/>, changing it by at most <see cref="Acceleration"/> a second, and slows to a stop within
/// <see cref="EndReachedDistance"/> of the destination or while <see cref="IsStopped"/> is set. Without a body it
/// moves its transform.
/// </summary>
public class PathAgent : Behaviour
{
    public Rigidbody2D? Body;
    public PathGrid? Grid;
    public float MaxSpeed = 3f;
    public float Acceleration = 8f;
    public float EndReachedDistance = 1f;
    public float RepathRate = 0.5f;
    /// <summary>How near a point of the path the agent comes before it heads for the next one.</summary>
    public float PickNextWaypointDistance = 0.6f;

    readonly List<Vector2> path = new(64);
    int next;
    float nextSearch;
    bool hasDestination;
    Vector3 destination;
    Vector2 velocity;

    public Vector3 Destination
    {
        get => destination;
        set
        {
            destination = value;
            hasDestination = true;
        }
    }

    public bool IsStopped { get; set; }

    public bool HasPath => path.Count > 0;

    public bool ReachedEndOfPath { get; private set; }

    /// <summary>The current path, first point where the last search started.</summary>
    public IReadOnlyList<Vector2> Path => path;

    Vector2 CurrentPosition
    {
        get
        {
            if (Body != null) return Body.Position;
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Searches a path to the destination now, instead of at the next repath time.</summary>
    public bool SearchPath()
    {
        nextSearch = Time.GameTime + RepathRate;
        next = 1;
        var from = CurrentPosition;
        if (Grid == null) Grid = PathGrid.At(from);
        var search = Grid != null ? Grid.Search : null;
        if (!hasDestination || search == null || !search.FindPath(from, new Vector2(destination.X, destination.Y), path))
        {
            path.Clear();
            return false;
        }
        return true;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        var here = CurrentPosition;
        var goal = new Vector2(destination.X, destination.Y);
        ReachedEndOfPath = hasDestination && Vector2.Distance(here, goal) <= EndReachedDistance;
        if (hasDestination && !IsStopped && Time.GameTime >= nextSearch) SearchPath();
        var wanted = Vector2.Zero;
        if (!IsStopped && !ReachedEndOfPath && path.Count > 1)
        {
            while (next < path.Count - 1 && Vector2.Distance(here, path[next]) <= PickNextWaypointDistance) next++;
            var to = path[Math.Min(next, path.Count - 1)] - here;
            float length = to.Length();
            if (length > 1e-4f) wanted = to / length * MaxSpeed;
        }
        var current = Body != null ? Body.LinearVelocity : velocity;
        var change = wanted - current;
        float most = Acceleration * dt;
        if (change.LengthSquared() > most * most) change = change / change.Length() * most;
        velocity = current + change;
        if (Body != null) Body.LinearVelocity = velocity;
        else Transform.Position += new Vector3(velocity * dt, 0f);
    }
}
