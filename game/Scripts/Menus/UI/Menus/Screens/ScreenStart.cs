using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>The start screen: picks a progress slot (casual, skill) or resets one; coming back to it ends the current progress.</summary>
public class ScreenStart : NavigationScreenTweened
{
    static ProgressController controller() => MainController.Progress ?? throw new InvalidOperationException("The start screen needs the progress controller.");

    public void SelectCasual(Engine.GameObject sender) => controller().StartProgress((int)GameType.Casual).Forget();

    public void SelectSkill(Engine.GameObject sender) => controller().StartProgress((int)GameType.Skill).Forget();

    public void SelectHardcore(Engine.GameObject sender) { }

    public void SelectResetNormalMode() => controller().DeleteProgress((int)GameType.Casual).Forget();

    public void SelectResetChallengingMode() => controller().DeleteProgress((int)GameType.Skill).Forget();

    protected override void didUnhide(bool animated)
    {
        base.didUnhide(animated);
        MainController.Progress?.StopCurrentProgress();
    }
}
