namespace Engine.Animation;

/// <summary>What one layer of one animator is playing: the current state, and the next one during a cross-fade.</summary>
internal struct LayerPlayback
{
    public int Current;
    public float CurrentTime;

    /// <summary>The state was entered since its last advance: events at its start time fire.</summary>
    public bool CurrentEntered;

    public int Next;
    public float NextTime;
    public bool NextEntered;
    public float FadeElapsed;
    public float FadeDuration;

    public float Weight;

    // A Play or cross-fade asked for since the last update.
    public int PendingState;
    public float PendingTime;
    public float PendingFade;
    public bool PendingFadeFixed;
    public bool PendingIsFade;
}
