using System.Numerics;
using Engine;

namespace Vell;

/// <summary>A fountain that shoots each drop upward with <see cref="SpitForce"/> (a force over one step, not an impulse).</summary>
public class SpitFountain : Fountain
{
    public float SpitForce = 400f;

    protected override void OnEmit(GameObject emitted)
    {
        var body = emitted.GetComponent<Rigidbody2D>();
        if (body != null) body.AddForce(new Vector2(0f, SpitForce), ForceMode2D.Force);
    }
}
