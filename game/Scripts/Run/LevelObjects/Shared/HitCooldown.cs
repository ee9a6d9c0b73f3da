using Engine;

namespace Vell;

/// <summary>
/// The ready / cooling-down state of a contact damage dealer, returned to ready after a number of seconds of real
/// time by its host's frame update. A deactivated host loses the pending return, as a delayed call it hosted would.
/// </summary>
public struct HitCooldown
{
    float readyAt;
    bool pending;

    /// <summary>A hit has landed and the cooldown has not yet run out.</summary>
    public bool inflictedThisFrame;

    public void Start(float seconds)
    {
        inflictedThisFrame = true;
        pending = true;
        readyAt = Time.UnscaledTime + seconds;
    }

    /// <summary>Call each frame; returns to ready when the time has come.</summary>
    public void Tick()
    {
        if (pending && Time.UnscaledTime >= readyAt) intervalElapsed();
    }

    /// <summary>The host was deactivated: the pending return is lost.</summary>
    public void Lose() => pending = false;

    public void intervalElapsed()
    {
        pending = false;
        inflictedThisFrame = false;
    }
}
