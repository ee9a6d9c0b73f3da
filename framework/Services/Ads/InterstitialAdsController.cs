namespace Tarnwick;

/// <summary>The advert service of this build: never ready, shows nothing and never answers.</summary>
public class InterstitialAdsController : AdController
{
#pragma warning disable CS0169, CS0414 // The state a real advert service keeps; nothing here reads it.
    bool didShowAd;
    Action<InterstitialResult>? callback;
#pragma warning restore CS0169, CS0414

    public override void Initialize() { }

    public override bool IsReady() => false;

    public override void Show(string zone, bool pause, Action<InterstitialResult>? callback) { }
}
