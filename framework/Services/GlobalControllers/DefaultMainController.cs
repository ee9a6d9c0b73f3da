namespace Tarnwick;

/// <summary>
/// The framework's binding for a game without types of its own. Its set-up opens the shop on the current
/// progress's wallet and shop record at level 0, as a game's main controller does.
/// </summary>
public class DefaultMainController : MainController<DefaultGameProgress, DefaultGameSession, DefaultAchievementController, DefaultGameController>
{
    public override async Task Setup()
    {
        await base.Setup();
        var progress = Progress.CurrentProgress!;
        ShopSystem.Init(progress.Player!.Wallet, progress.ShopRecord!);
    }
}
