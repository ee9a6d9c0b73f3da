namespace Vell;

/// <summary>The rope button's graphic: shown in the in-game map once the rope is unlocked.</summary>
public class HookButtonTouchUI : BaseTouchInputUI
{
    public override bool isShown => !isDisabled && MainController.Progress?.CurrentProgress?.HookUnlocked == true;
}
