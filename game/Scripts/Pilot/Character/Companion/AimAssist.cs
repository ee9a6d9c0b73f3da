using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// Corrects a coarse aim on touch screens and gamepads: the nearest aim target inside the cone along the stick, when
/// nothing blocks the line to it, is aimed at straight. Keyboard and mouse get no correction, and once a boss fight
/// has disabled it there is none for good.
/// </summary>
public class AimAssist : Behaviour
{
    /// <summary>(assisted, direction from the position to the target, not normalised).</summary>
    public delegate (bool assisted, Vector2 direction) AimDelegate(Vector3 position, Quaternion rotation, float maxDistance);

    public Collider2D? collider;
    public LayerMask AimForLayers;
    public LayerMask AimBlockLayers;
    ContactFilter2D contactFilter;
    readonly Collider2D[] overlaps = new Collider2D[8];
    bool disabled;
    bool filterBuilt;
    InputDeviceHelper? subscribedHelper;
    readonly Action<ControlScheme> onScheme;
    readonly AimDelegate assisted, unassisted;
    ControlScheme scheme = ControlScheme.KeyboardMouse;

    public AimAssist()
    {
        onScheme = s =>
        {
            scheme = s;
            chooseRoutine();
        };
        assisted = assistedAim;
        unassisted = unAssistedAim;
        Aim = unassisted;
    }

    public AimDelegate Aim { get; private set; }

    public bool Disabled => disabled;

    protected override void Start()
    {
        BuildFilter();
        subscribedHelper = InputDeviceHelper.Instance;
        if (subscribedHelper != null)
        {
            subscribedHelper.ControlSchemeChanged += onScheme;
            if (subscribedHelper.CurrentScheme != 0) scheme = subscribedHelper.CurrentScheme;
        }
        chooseRoutine();
    }

    protected override void OnDestroy()
    {
        var helper = subscribedHelper.OrNull();
        if (helper != null) helper.ControlSchemeChanged -= onScheme;
    }

    void BuildFilter()
    {
        contactFilter = new ContactFilter2D { UseTriggers = false, UseLayerMask = true, LayerMask = AimForLayers, UseDepth = false };
        filterBuilt = true;
    }

    /// <summary>Takes the scheme the input device helper would report (scenes and tests without one).</summary>
    public void UseControlScheme(ControlScheme controlScheme) => onScheme(controlScheme);

    public void DisableAimAssist()
    {
        disabled = true;
        chooseRoutine();
    }

    void chooseRoutine() => Aim = disabled || scheme == ControlScheme.KeyboardMouse ? unassisted : assisted;

    (bool, Vector2) unAssistedAim(Vector3 position, Quaternion rotation, float maxDistance) => (false, Vector2.Zero);

    (bool, Vector2) assistedAim(Vector3 position, Quaternion rotation, float maxDistance)
    {
        if (collider == null) return (false, Vector2.Zero);
        if (!filterBuilt) BuildFilter();
        Transform.SetPositionAndRotation(position, rotation);
        int count = collider.OverlapCollider(contactFilter, overlaps);
        if (count == 0) return (false, Vector2.Zero);
        var from = new Vector2(position.X, position.Y);
        Collider2D? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var p = overlaps[i].Transform.Position;
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = overlaps[i];
            }
        }
        var target = best!.Transform.Position;
        var direction = new Vector2(target.X, target.Y) - from;
        for (int i = 0; i < count; i++) overlaps[i] = null!;
        Physics2D.QueriesHitTriggers = false;
        var hit = Physics2D.Raycast(from, direction, maxDistance, AimBlockLayers);
        Physics2D.QueriesHitTriggers = true;
        bool sees = hit && hit.Collider!.GameObject == best.GameObject;
        return (sees, direction);
    }
}
