using Engine;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell.Development;

/// <summary>
/// The credits scene's stand-in for a stage's game controller: it makes the scene ready and shown at once, puts the
/// input on the interface map and starts the roll; the release after the end then opens the main menu.
/// </summary>
public class CreditsDemo : GameControllerBase
{
    public Credits? Credits;

    protected override void Start()
    {
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.UI);
        SetGameReady();
        SetGameShown();
        Credits.OrNull()?.Run();
    }
}
