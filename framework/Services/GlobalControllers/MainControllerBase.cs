using Engine;

namespace Tarnwick;

/// <summary>
/// The non-generic part of the main controller, for framework code that does not know the game's types.
/// A set-up cycle is Setup … Clear; IsSetup tells whether one is complete.
/// </summary>
public class MainControllerBase : SingletonBehaviour<MainControllerBase>
{
    public bool IsSetup { get; private set; }

    /// <summary>Version notes; may be absent from the template.</summary>
    public ChangesController? ChangesController;

    [Serialize]
    protected SettingsController? SettingsController;

    /// <summary>The registered hub's version notes, or none.</summary>
    public static ChangesController? Changes => Instance?.ChangesController.OrNull();

    /// <exception cref="InvalidOperationException">No hub is registered, or its template sets no settings controller.</exception>
    public static SettingsController Settings =>
        (Instance ?? throw new InvalidOperationException("No main controller exists: the start-up hook creates it from the template named in TWK_CoreSettings."))
        .SettingsController.OrNull()
        ?? throw new InvalidOperationException("The main-controller template sets no SettingsController.");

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
