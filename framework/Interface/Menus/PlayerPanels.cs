using Engine;

namespace Tarnwick.Menus;

/// <summary>Where the development panels find "the player": the player of the current progress.</summary>
public static class PlayerPanels
{
    /// <summary>
    /// The player of the current progress of the main controller bound to the default types; in a game with its own
    /// types, the player of the registered progress controller's current progress. None without a current progress.
    /// </summary>
    public static DefaultPlayer? CurrentPlayer
    {
        get
        {
            var hub = DefaultMainController.Instance;
            var own = hub != null ? hub.ProgressController.OrNull() : null;
            if (own != null) return own.CurrentProgress?.Player;
            var registered = ProgressControllerBase.Instance;
            return registered != null ? registered.CurrentProgress?.CurrentPlayer : null;
        }
    }

    /// <summary>The progress controller the player panels save through.</summary>
    public static ProgressControllerBase? ProgressController
    {
        get
        {
            var hub = DefaultMainController.Instance;
            var own = hub != null ? hub.ProgressController.OrNull() : null;
            return own != null ? own : ProgressControllerBase.Instance;
        }
    }
}
