namespace Tarnwick;

/// <summary>The wallet display bound to the framework's default types.</summary>
public class DefaultWalletUI : WalletUI<DefaultGameProgress, DefaultGameSession, DefaultAchievementController, DefaultGameController>
{
}
