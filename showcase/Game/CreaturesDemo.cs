using System.Numerics;
using Engine;
using Engine.ContentSystem;

namespace Vell.Development;

/// <summary>
/// The creatures scene's stand-in pilot: the body named "Player" swings to and fro along x over the pool, the bird's
/// perch and the jumper; a bird that has flown off is put back on its perch from its template after <see cref="Respawn"/> s.
/// </summary>
public class CreaturesDemo : Behaviour
{
    public const string BirdTemplate = "Enemies/TriggerBird";

    public Rigidbody2D? player;
    public float swing = 9f, period = 9f;
    public TriggerBird? Bird;
    public float Respawn = 4f;

    Vector2 centre;
    Vector3 perch;
    float birdGoneAt = -1f;

    protected override void Start()
    {
        if (player != null) centre = player.Position;
        if (Bird != null) perch = Bird.Transform.Position;
    }

    protected override void Update()
    {
        if (Bird != null && !Bird.Died) return;
        if (birdGoneAt < 0f) birdGoneAt = Time.GameTime;
        if (Time.GameTime - birdGoneAt < Respawn) return;
        if (Bird != null) Destroy(Bird.GameObject);
        Bird = Instantiate(Content.LoadTemplate(BirdTemplate), perch, Quaternion.Identity).GetComponent<TriggerBird>();
        birdGoneAt = -1f;
    }

    protected override void FixedUpdate()
    {
        if (player == null) return;
        float w = 2f * MathF.PI / period;
        player.LinearVelocity = new Vector2(swing * w * MathF.Cos(w * Time.GameTime), 0f);
        if (MathF.Abs(player.Position.X - centre.X) > swing * 1.5f) player.Position = centre;
    }
}
