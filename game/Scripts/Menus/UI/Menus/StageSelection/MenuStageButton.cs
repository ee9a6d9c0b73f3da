using Engine;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>A stage entry of a stage list: its stars and challenge trophy; a press reports the entry.</summary>
public class MenuStageButton : NavigationScreenButton
{
    public GameObject? challengeTrophy;
    public MenuStageStar[] stars = [];
    public StageInfo? LevelInfo;
    public Action<MenuStageButton>? OnSelected;

    /// <summary>The click handler: reports the entry to whoever listens.</summary>
    public void OnStageButtonClicked() => OnSelected?.Invoke(this);

    public void OnStageButtonClicked(Tarnwick.UIButton button) => OnStageButtonClicked();

    /// <summary>Star i is won (Normal) where objective i is present and empty where it is not.</summary>
    public void MarkStars(StageObjective?[] fulfilledObjectives)
    {
        for (int i = 0; i < fulfilledObjectives.Length && i < stars.Length; i++)
            if (stars[i] != null) stars[i].State = fulfilledObjectives[i] != null ? StageStarState.Normal : StageStarState.None;
    }
}
