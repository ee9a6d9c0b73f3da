using System.Numerics;
using Engine;

namespace Vell.Tests;

/// <summary>Marks the pickups a drop test makes from its pickup template.</summary>
public sealed class PickupMark : Behaviour;

/// <summary>Over the game's hub: a pickup template (a body without gravity) and a count of the pickups made from it.</summary>
public class DamageFixture : IDisposable
{
    protected readonly VellHost Host = new();
    protected readonly Rigidbody2D PickupTemplate;

    public DamageFixture()
    {
        var go = new GameObject("Pickup");
        PickupTemplate = go.AddComponent<Rigidbody2D>();
        PickupTemplate.GravityScale = 0f;
        go.AddComponent<PickupMark>();
        go.Transform.Position = new Vector3(100f, 100f, 3f);
    }

    /// <summary>Pickups made from the template (the template itself not counted).</summary>
    protected Rigidbody2D[] Pickups() =>
        Host.Game.FindAll<PickupMark>().Where(m => m.GameObject != PickupTemplate.GameObject).Select(m => m.GameObject.GetComponent<Rigidbody2D>()!).ToArray();

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
