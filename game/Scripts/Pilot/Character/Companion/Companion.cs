using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// The pilot's companion gun, for now only following the pilot: it takes the aim the pilot hands over each frame
/// (after every other component) and clears it after the frame.
/// </summary>
[ExecutionOrder(100)]
public class Companion : Behaviour
{
    public Transform? playerTransform;
    public Vector2 FollowOffset = new(-0.6f, 0.5f);
    public float FollowSmoothTime = 0.15f;
    [Serialize] Vector2 followVelocity;

    public Item? Item { get; private set; }
    public WeaponMode WeaponMode { get; set; }
    public Vector2 AimDirection { get; private set; }
    public bool Aiming { get; private set; }
    public bool Dead { get; private set; }

    public void Setup(Item item) => Item = item;

    public void Aim(Vector2 direction, bool aiming)
    {
        AimDirection = direction;
        Aiming = aiming;
    }

    public void SwitchToNextWeapon()
    {
    }

    public void Die()
    {
        Dead = true;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (playerTransform == null) return;
        var pilot = playerTransform.Position;
        var target = new Vector2(pilot.X, pilot.Y) + FollowOffset;
        var position = Transform.Position;
        var now = new Vector2(position.X, position.Y).SmoothDamp(target, ref followVelocity, FollowSmoothTime, float.PositiveInfinity, Time.DeltaTime);
        Transform.Position = new Vector3(now, position.Z);
    }

    protected override void LateUpdate()
    {
        AimDirection = Vector2.Zero;
        Aiming = false;
    }
}
