namespace Tarnwick;

/// <summary>
/// The non-generic part of the main controller, for framework code that does not know the game's types.
/// A set-up cycle is Setup … Clear; IsSetup tells whether one is complete.
/// </summary>
public class MainControllerBase : SingletonBehaviour<MainControllerBase>
{
    public bool IsSetup { get; private set; }

    public virtual Task Setup()
    {
        IsSetup = true;
        return Task.CompletedTask;
    }

    public virtual Task Clear()
    {
        IsSetup = false;
        return Task.CompletedTask;
    }

    /// <summary>Forgets the registered hub, so the next main controller created registers itself.</summary>
    public static void ClearInstance() => ClearRegistration();
}
