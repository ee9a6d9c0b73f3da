namespace Vell;

/// <summary>The achievement checker of one run: started with the run, advanced every frame, applied on finish, stopped on cancel.</summary>
public class RuntimeAchievements
{
    public Character? Player;
    public bool Running { get; private set; }
    public bool Applied { get; private set; }
    public int UpdatedFrames { get; private set; }
    /// <summary>World units flown and fuel gained in the run.</summary>
    public float DistanceTravelled;
    public float FuelCollected;

    /// <summary>Mines the pilot touched off in this run.</summary>
    public int MinesTouched { get; private set; }

    public void Start() => Running = true;

    /// <summary>A mine was set off by a touch.</summary>
    public void StartMineCheck()
    {
        if (Running) MinesTouched++;
    }

    public void Update()
    {
        if (Running) UpdatedFrames++;
    }

    /// <summary>Hands the run's distance and fuel to the run's session.</summary>
    public void Apply()
    {
        Applied = true;
        Running = false;
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        if (session == null) return;
        session.DistanceTravelled = DistanceTravelled;
        session.FuelCollected = FuelCollected;
    }

    public void Stop() => Running = false;
}
