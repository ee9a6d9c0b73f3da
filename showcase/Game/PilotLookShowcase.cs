using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Vell;

namespace Showcase;

/// <summary>
/// Lays out the pilot's bodies, one row per body template, each in the poses of the columns: at rest, flying and
/// leaning right, then left (the visor turns to the flight), at full thrust, steering right and flashing from a hit.
/// Every pilot carries the basic jetpack look and exhaust; the pose driver and the exhaust are stepped every frame with
/// the column's input, as in flight.
/// </summary>
public class PilotLookShowcase : Behaviour
{
    /// <summary>One column: the input the pose and the exhaust get every frame, and whether the body flashes.</summary>
    public readonly record struct Pose(string Name, float Steering, float Thrust, Vector2 Velocity, float Lean, bool Hit);

    public static readonly Pose[] Poses =
    [
        new("rest", 0f, 0f, Vector2.Zero, 0f, false),
        new("flying right", 0f, 0f, new Vector2(0.8f, 0f), 30f, false),
        new("flying left", 0f, 0f, new Vector2(-0.8f, 0f), -30f, false),
        new("thrust", 0f, 1f, new Vector2(0f, 0.6f), 0f, false),
        new("steer right", 1f, 0.5f, Vector2.Zero, 0f, false),
        new("hit", 0f, 0f, Vector2.Zero, 0f, true),
    ];

    public string[] Bodies = ["body/armor_basic", "body/armor_bulwark", "body/armor_bulwark_skin"];
    public string JetpackLook = "skin/jetpack_basic";
    public string ExhaustTemplate = "Exhaust/exhaust_basic";
    public float ColumnWidth = 2.6f;
    public float RowHeight = 3f;
    public float Top = 3.2f;

    /// <summary>The pilots in row-major order (body by body, pose by pose).</summary>
    public readonly List<Shown> Pilots = new();

    /// <summary>One pilot of the showcase.</summary>
    public sealed class Shown(Pose pose, CharacterOrientation orientation, CharacterSkin body, Exhaust? exhaust, SpriteLitColorizeMaterial? flash)
    {
        public Pose Pose { get; } = pose;
        public CharacterOrientation Orientation { get; } = orientation;
        public CharacterSkin Body { get; } = body;
        public Exhaust? Exhaust { get; } = exhaust;
        public SpriteLitColorizeMaterial? Flash { get; } = flash;
    }

    protected override void Start()
    {
        float left = -(Poses.Length - 1) * ColumnWidth / 2f;
        for (int row = 0; row < Bodies.Length; row++)
        {
            float y = Top - row * RowHeight;
            EquipmentShowcase.Label(Transform, Bodies[row].Substring(Bodies[row].LastIndexOf('/') + 1), new Vector3(left - 1f, y + 0.95f, 0f), 0.08f);
            for (int column = 0; column < Poses.Length; column++)
            {
                var position = new Vector3(left + column * ColumnWidth, y, 0f);
                if (row == Bodies.Length - 1) EquipmentShowcase.Label(Transform, Poses[column].Name, position + new Vector3(-0.8f, -1.7f, 0f), 0.08f);
                Pilots.Add(Make(Bodies[row], Poses[column], position));
            }
        }
    }

    Shown Make(string bodyAddress, Pose pose, Vector3 position)
    {
        var root = new GameObject("Pilot " + pose.Name);
        root.SetActive(false);
        root.Transform.SetParent(Transform, false);
        root.Transform.LocalPosition = position;
        var orientation = root.AddComponent<CharacterOrientation>();
        var body = Instantiate(Content.Load<GameObject>(bodyAddress), root.Transform, false).GetComponent<CharacterSkin>()
            ?? throw new InvalidOperationException($"The body template '{bodyAddress}' has no Vell.CharacterSkin.");
        var slot = new GameObject("JetpackSlot");
        slot.Transform.SetParent(root.Transform, false);
        slot.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        if (Content.Exists(JetpackLook)) Instantiate(Content.Load<GameObject>(JetpackLook), slot.Transform, false);
        Exhaust? exhaust = null;
        if (Content.Exists(ExhaustTemplate))
        {
            var made = Instantiate(Content.Load<GameObject>(ExhaustTemplate), root.Transform, false);
            made.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
            exhaust = made.GetComponent<Exhaust>();
        }
        SpriteLitColorizeMaterial? flash = pose.Hit ? root.AddComponent<SpriteLitColorizeMaterial>() : null;
        // A flash that lasts an hour: re-hit every frame it stays near its strongest instead of fading out and
        // starting over every half second.
        if (flash != null) flash.pulseDuration = 3600f;
        root.SetActive(true);
        orientation.UpdateDirectionSprites();
        if (flash != null && body.RuntimeMaterial != null && body.RuntimeMaterial.Material != null) flash.SetupMaterial(body.RuntimeMaterial.Material);
        return new Shown(pose, orientation, body, exhaust, flash);
    }

    protected override void Update()
    {
        foreach (var p in Pilots)
        {
            var pose = p.Pose;
            p.Orientation.AdjustOrientations(pose.Steering, pose.Thrust, pose.Velocity, pose.Lean, Character.kOrientationInfluenceSteeringHard);
            if (p.Exhaust != null)
            {
                p.Exhaust.EmitExhaustParticles(pose.Thrust, 0f);
                p.Exhaust.EmitSteeringParticles(pose.Steering > 0f ? Exhaust.ExhaustDirection.Right : Exhaust.ExhaustDirection.Both, pose.Steering);
            }
            // A hit every frame keeps the flash going.
            if (p.Flash != null) p.Flash.DamagePulse(DamageType.Default);
        }
    }
}
