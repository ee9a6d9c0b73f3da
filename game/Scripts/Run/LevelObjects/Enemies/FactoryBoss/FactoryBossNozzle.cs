using System.Collections;
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// The factory's nozzle: while seeking it slides along its rail after the pilot (critically damped, capped speed,
/// between <see cref="minX"/> and <see cref="maxX"/>) and searches with its beam; a pilot held within
/// <see cref="aquireThreshold"/> for <see cref="aquiringTime"/> seconds (gathered, never lost) makes it drop a mine
/// 0.3 s later and rest <see cref="idleTime"/> seconds of real time before seeking again. Its cogs turn with it.
/// </summary>
public class FactoryBossNozzle : Behaviour
{
    public enum State
    {
        Idle = 0,
        Seeking = 1,
        StartDumping = 2,
        Dumping = 3,
    }

    public const float DropDelay = 0.3f;

    public Transform? playerTransform;
    public Transform? leftCog, rightCog;
    public float dampVelocity;
    public float dampTime = 0.1f;
    public float maxSpeed = 0.5f;
    public float minX = 18f, maxX = 53.5f;
    public Seeker? seeker;
    public float aquireThreshold = 1.5f;
    public float aquiringTime = 2f;
    public float aquiredTime;
    public float idleTime = 3f;
    public Transform? dumpPosition;
    public GameObject? minePrefab;
    public Engine.Audio.AudioSource? audioDump;
    public Vector3 position;

    State _state = State.Idle;

    public event Action<State>? StateChanged;

    /// <summary>Mines dropped so far.</summary>
    public int MinesDropped { get; private set; }

    public State state
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            StateChanged?.Invoke(value);
        }
    }

    protected override void Start()
    {
        position = Transform.Position;
        state = State.Idle;
        if (seeker != null) seeker.ShutDown();
    }

    /// <summary>Starts the fight: the nozzle follows the pilot.</summary>
    public void Begin()
    {
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        playerTransform = pilot != null ? pilot.Transform : null;
        state = State.Seeking;
    }

    public void Stop()
    {
        state = State.Idle;
        if (seeker != null) seeker.ShutDown();
        StopAllRoutines();
    }

    protected override void Update()
    {
        var cogs = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, position.X * MathF.PI);
        if (leftCog != null) leftCog.LocalRotation = cogs;
        if (rightCog != null) rightCog.LocalRotation = cogs;
        var now = _state;
        if (now == State.StartDumping) startDrop();
        else if (now == State.Seeking) seekStep();
    }

    protected override void FixedUpdate()
    {
        if (_state != State.Seeking || playerTransform == null) return;
        position.X = Math.Clamp(GameMath.SmoothDamp(position.X, playerTransform.Position.X, ref dampVelocity, dampTime, maxSpeed, Time.FixedDeltaTime), minX, maxX);
        Transform.Position = position;
    }

    void seekStep()
    {
        if (playerTransform != null && MathF.Abs(playerTransform.Position.X - position.X) < aquireThreshold)
        {
            aquiredTime += Time.DeltaTime;
            if (seeker != null) seeker.CurrentWidth = aquiredTime / aquiringTime;
            if (aquiredTime > aquiringTime)
            {
                aquiredTime = aquiringTime;
                state = State.StartDumping;
            }
        }
        if (seeker != null) seeker.UpdateSeeking();
    }

    void startDrop()
    {
        aquiredTime = 0f;
        if (seeker != null) seeker.ShutDown();
        state = State.Dumping;
        StartRoutine(drop());
    }

    IEnumerator drop()
    {
        yield return Wait.RealSeconds(DropDelay);
        if (audioDump != null) audioDump.Play();
        if (minePrefab != null)
        {
            var at = dumpPosition != null ? dumpPosition.Position : Transform.Position;
            Instantiate(minePrefab, at, Quaternion.Identity);
        }
        MinesDropped++;
        yield return Wait.RealSeconds(idleTime);
        state = State.Seeking;
    }
}
