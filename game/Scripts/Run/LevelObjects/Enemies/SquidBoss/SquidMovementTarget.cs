using System.Collections;
using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// Where the squid swims to: on one side of the arena (a column hint) at the pilot's height, clamped between the top
/// and bottom hints. The child <see cref="wobbler"/> sways around it; the strokes chase the wobbler.
/// </summary>
public class SquidMovementTarget : Behaviour
{
    public Transform? wobbler;
    public float width = 1f;
    public float widthSpeed = 1f;
    public float height = 1f;
    public float heightSpeed = 1.3f;
    public Transform? positioningHintLeft, positioningHintTop, positioningHintBot, positioningHintRight;
    public Transform? currenttPositioningHint;
    public Rigidbody2D? player;
    public float yMax, yMin;

    readonly Action findPlayer;

    public SquidMovementTarget() => findPlayer = () =>
    {
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        if (pilot != null) player = pilot.Rigidbody;
    };

    /// <summary>The wobbling point the strokes aim at.</summary>
    public new Transform Transform => wobbler != null ? wobbler : base.Transform;

    /// <summary>The target's own position, without the wobble.</summary>
    public Vector3 OwnPosition => base.Transform.Position;

    protected override void Start()
    {
        if (positioningHintTop != null) yMax = positioningHintTop.Position.Y;
        if (positioningHintBot != null) yMin = positioningHintBot.Position.Y;
        currenttPositioningHint = positioningHintLeft;
        GameControllerBase.RunOnGameReady(findPlayer);
    }

    protected override void OnDestroy() => GameControllerBase.OnGameReady.Remove(findPlayer);

    protected override void Update()
    {
        if (wobbler == null) return;
        float t = Time.GameTime;
        wobbler.LocalPosition = new Vector3(width * MathF.Sin(t * widthSpeed), height * MathF.Sin(t * heightSpeed), 0f);
    }

    /// <summary>The pilot's height clamped to the hints.</summary>
    public float ClampedHeight(float y) => yMin <= yMax ? Math.Clamp(y, yMin, yMax) : y;

    public void Follow() => StartRoutine(follow());

    IEnumerator follow()
    {
        var hint = currenttPositioningHint != null ? currenttPositioningHint.Position : base.Transform.Position;
        while (true)
        {
            float y = player != null ? ClampedHeight(player.Position.Y) : base.Transform.Position.Y;
            base.Transform.Position = new Vector3(hint.X, y, hint.Z);
            yield return null;
        }
    }

    public void SwitchSide(bool left, float yPosition)
    {
        StopAllRoutines();
        currenttPositioningHint = left ? positioningHintLeft : positioningHintRight;
        var hint = currenttPositioningHint != null ? currenttPositioningHint.Position : base.Transform.Position;
        base.Transform.Position = new Vector3(hint.X, yPosition, hint.Z);
    }

    public void Stay() => StopAllRoutines();

    public void Move(Vector3 targetPosition) => base.Transform.Position = targetPosition;
}
