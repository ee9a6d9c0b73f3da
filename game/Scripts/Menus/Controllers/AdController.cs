/*
 * Keeps one controller reachable through Instance and answers ad requests without showing
 * anything: the interstitial call returns false, and Setup only sets a flag.
 */
using Engine;

namespace Vell;

/// <summary>Advertising, inert: no ad service is connected, so nothing is ever shown and the events never fire.</summary>
public class AdController : Behaviour
{
    public static AdController? Instance { get; private set; }

#pragma warning disable CS0067 // No ad service is connected, so these never fire.
    public event Action<bool>? AdFinished;
    public event Action<bool>? RewardedAdReadyStateChanged;
#pragma warning restore CS0067

    public bool IsSetUp { get; private set; }

    protected override void Awake()
    {
        // The first one to wake keeps the slot; a later duplicate lives on unregistered.
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroy()
    {
        // Destroying a duplicate must not clear the registered instance.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Setup() => IsSetUp = true;

    public bool ShowInterstitialAd() => false;

    public void ShowsnAd() { }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => Instance = null;
}
