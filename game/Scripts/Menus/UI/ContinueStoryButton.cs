using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The button that slides in beside the coins and continues the campaign at the latest open stage. Slid out, it
/// cannot be reached by keys or a gamepad.
/// </summary>
public class ContinueStoryButton : SingletonBehaviour<ContinueStoryButton>
{
    public TweenAnchoredPosition? tween;
    public bool shown;

    protected override void Awake()
    {
        base.Awake();
        reachable(shown);
    }

    public void Show()
    {
        if (shown) return;
        tween.OrNull()?.Begin();
        shown = true;
        reachable(true);
    }

    public void Hide()
    {
        if (!shown) return;
        tween.OrNull()?.Rewind();
        shown = false;
        reachable(false);
    }

    void reachable(bool value)
    {
        var button = GetComponent<UIButton>();
        if (button != null) button.Interactable = value;
    }

    /// <summary>The click handler: the first stage neither hidden nor completed, through the stage selection's locks.</summary>
    public void ContinueCampaign(UIButton button)
    {
        var record = MainController.Progress?.CurrentProgress;
        if (record == null) return;
        var (world, stage) = record.GetLatestAvailableStage();
        if (world == null || stage == null) return;
        MenuStageSelection.StageSelected(world, stage);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) ClearRegistration();
    }
}
