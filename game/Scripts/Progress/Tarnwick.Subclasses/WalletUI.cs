namespace Vell;

/// <summary>The framework's wallet display bound to the game's types.</summary>
public class WalletUI : Tarnwick.WalletUI<VellGameProgress, VellGameSession, AchievementController, GameController>
{
}
