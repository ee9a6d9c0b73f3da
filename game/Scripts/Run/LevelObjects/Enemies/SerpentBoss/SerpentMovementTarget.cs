using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The point the serpent is pulled to: it hops every <see cref="targetSwitchInterval"/> seconds of game time to a random
/// point of the side in use, and its <see cref="wobbler"/> child sways on two sine waves so the pull never settles.
/// </summary>
public class SerpentMovementTarget : Behaviour
{
    public Transform? wobbler;
    public float targetSwitchInterval = 2f;
    public float width, widthSpeed, height, heightSpeed;
    public Transform[] leftTargetPositions = [];
    public Transform[] rightTargetPositions = [];
    public Transform[] currentTargetPositions = [];
    public bool moving;

    float nextHop;
    float startTime;
    bool warnedEmpty;

    /// <summary>Hops made so far.</summary>
    public int Hops { get; private set; }

    protected override void Start()
    {
        currentTargetPositions = rightTargetPositions;
        startTime = Time.GameTime;
    }

    /// <summary>Starts hopping, at once when <paramref name="instant"/>, else after one interval; nothing while it already hops.</summary>
    public void Move(bool instant)
    {
        if (moving) return;
        moving = true;
        nextHop = Time.GameTime + (instant ? 0f : targetSwitchInterval);
        if (instant) hop();
    }

    public void Stay() => moving = false;

    public void Override(Vector3 targetPosition)
    {
        Stay();
        Transform.Position = targetPosition;
    }

    public void SwitchSide(bool left)
    {
        Stay();
        currentTargetPositions = left ? leftTargetPositions : rightTargetPositions;
        Move(true);
    }

    void hop()
    {
        nextHop = Time.GameTime + targetSwitchInterval;
        if (currentTargetPositions.Length == 0)
        {
            // No point to go to: the target stays, and the scene is told once.
            if (!warnedEmpty) EngineLog.Warning($"{GameObject.Name}: the serpent's hop points of this side are empty; the target stays where it is.");
            warnedEmpty = true;
            return;
        }
        var point = currentTargetPositions.RandomItem();
        if (point == null) return;
        Transform.Position = point.Position;
        Hops++;
    }

    protected override void Update()
    {
        if (moving && Time.GameTime >= nextHop) hop();
        if (wobbler == null) return;
        float t = Time.GameTime - startTime;
        wobbler.LocalPosition = new Vector3(width * MathF.Sin(t * widthSpeed), height * MathF.Sin(t * heightSpeed), 0f);
    }
}
