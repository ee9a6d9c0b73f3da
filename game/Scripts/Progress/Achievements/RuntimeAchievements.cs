using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The achievement checks of one run: a full loop with the default jetpack, surviving a set-off air mine and a dash
/// through a projectile, each counted after 2 s of game time survived; and the distance flown and fuel collected,
/// handed to the run's session when the run is finished. Advanced only while the run is under way, so a death, a
/// retry or a landing inside the 2 s reports nothing.
/// </summary>
public class RuntimeAchievements
{
    public const float looping_SURVIVE_DURATION = 2f;
    public const float MINE_SURVIVE_DURATION = 2f;
    public const float BULLET_SURVIVE_DURATION = 2f;

    public Character? Player;
    Rigidbody2D? rigidbody;
    bool checkLooping;
    bool loopingCountDown;
    float loopingSurviveTime;
    bool checkMine;
    bool mineCountDown;
    float mineSurviveTime;
    bool checkBullet;
    bool bulletCountDown;
    float bulletSurviveTime;
    Vector2 lastPosition;

    /// <summary>World units flown in this run so far.</summary>
    public float DistanceTravelled { get; set; }

    /// <summary>Fuel units added to the jetpack in this run so far.</summary>
    public float FuelCollected { get; set; }

    /// <summary>Started and neither stopped nor applied.</summary>
    public bool Running { get; private set; }

    /// <summary>The run was finished and its counters handed over.</summary>
    public bool Applied { get; private set; }

    /// <summary>Frames the checker was advanced.</summary>
    public int UpdatedFrames { get; private set; }

    public bool CheckingLoop => checkLooping;
    public bool CheckingMine => checkMine;
    public bool CheckingBullet => checkBullet;

    /// <summary>Arms the checks whose achievement is still open and takes the pilot's body and position.</summary>
    public void Start()
    {
        var controller = Tarnwick.AchievementController.Instance;
        bool open(string id) => controller == null || !controller.IsAchievementCompleted(id);
        checkLooping = open(AchievementHelper.ID_LOOPING_DEFAULT_JETPACK) && equippedJetpackIsDefault();
        checkMine = open(AchievementHelper.ID_TOUCH_MINE_SURVIVE);
        checkBullet = open(AchievementHelper.ID_DASH_BULLET);
        rigidbody = Player != null ? Player.Rigidbody.OrNull() : null;
        if (rigidbody != null) lastPosition = rigidbody.Position;
        Running = true;
    }

    static bool equippedJetpackIsDefault()
    {
        var (item, _) = EquipmentManager.Instance.GetEquippedItem<JetpackItem>();
        return item is { Default: true };
    }

    public void Update()
    {
        UpdatedFrames++;
        float now = Time.GameTime;
        if (checkLooping) loopStep(now);
        if (mineCountDown && mineSurviveTime < now)
        {
            checkMine = false;
            mineCountDown = false;
            AchievementHelper.UnlockTOUCH_MINE_SURVIVE().Forget();
        }
        if (bulletCountDown && bulletSurviveTime < now)
        {
            checkBullet = false;
            bulletCountDown = false;
            AchievementHelper.UnlockDASH_BULLET().Forget();
        }
        var body = rigidbody.OrNull();
        if (body == null) return;
        var position = body.Position;
        DistanceTravelled += Vector2.Distance(position, lastPosition);
        lastPosition = position;
    }

    void loopStep(float now)
    {
        if (!loopingCountDown)
        {
            var body = rigidbody.OrNull();
            if (body != null && MathF.Abs(body.Rotation) >= 360f)
            {
                loopingCountDown = true;
                loopingSurviveTime = now + looping_SURVIVE_DURATION;
            }
            return;
        }
        if (loopingSurviveTime >= now) return;
        checkLooping = false;
        AchievementHelper.UnlockLOOPING_DEFAULT_JETPACK().Forget();
    }

    /// <summary>An air mine was set off: 2 s survived count, unless a countdown runs already.</summary>
    public void StartMineCheck()
    {
        if (!checkMine || mineCountDown) return;
        mineCountDown = true;
        mineSurviveTime = Time.GameTime + MINE_SURVIVE_DURATION;
    }

    /// <summary>The pilot dashed through a dashable projectile: 2 s survived without another hit count.</summary>
    public void StartBulletCheck()
    {
        if (!checkBullet || bulletCountDown) return;
        bulletCountDown = true;
        bulletSurviveTime = Time.GameTime + BULLET_SURVIVE_DURATION;
    }

    /// <summary>A projectile hit the pilot: a running dash countdown is cancelled.</summary>
    public void StopBulletCheck()
    {
        if (checkBullet) bulletCountDown = false;
    }

    /// <summary>Every amount of fuel the jetpack is given, before its tank limit.</summary>
    public void AddFuel(float fuel) => FuelCollected += fuel;

    /// <summary>The run was cancelled: the loop and mine checks end.</summary>
    public void Stop()
    {
        checkMine = false;
        checkLooping = false;
        Running = false;
    }

    /// <summary>The run was finished: the checks end and the run's session takes the distance and fuel.</summary>
    public void Apply()
    {
        checkMine = false;
        checkLooping = false;
        Running = false;
        Applied = true;
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        if (session == null) return;
        session.DistanceTravelled = DistanceTravelled;
        session.FuelCollected = FuelCollected;
    }
}
