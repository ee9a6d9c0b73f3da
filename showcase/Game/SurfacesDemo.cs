using System.Numerics;
using Engine;

namespace Vell.Development;

/// <summary>
/// The liquid surfaces scene's loop: every <see cref="DropEvery"/> seconds of game time the ball is dropped again from
/// above the next of <see cref="DropPoints"/>, so it splashes the lava and the water in turn.
/// </summary>
public class SurfacesDemo : Behaviour
{
    public Rigidbody2D? Ball;
    public Transform[] DropPoints = [];
    public float DropEvery = 2.5f;

    float nextDrop;
    int next;

    public int Drops { get; private set; }

    protected override void Start() => nextDrop = Time.GameTime + 0.5f;

    protected override void Update()
    {
        if (Ball == null || DropPoints.Length == 0 || Time.GameTime < nextDrop) return;
        nextDrop = Time.GameTime + DropEvery;
        var at = DropPoints[next].Position;
        next = (next + 1) % DropPoints.Length;
        Ball.Position = new Vector2(at.X, at.Y);
        Ball.LinearVelocity = Vector2.Zero;
        Ball.AngularVelocity = 0f;
        Drops++;
    }
}
