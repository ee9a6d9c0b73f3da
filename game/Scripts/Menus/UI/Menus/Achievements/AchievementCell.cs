using System.Globalization;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>One achievement in the list: icon, title, description and, for a valued one, its progress.</summary>
public class AchievementCell : Behaviour
{
    public Image? icon;
    public LocalizedLabel? title;
    public LocalizedLabel? description;
    public TextLabel? textProgress;
    public Slider? progress;
    public UIButton? selectable;
    public SceneEvent<AchievementCell> selected = new();

    public UIButton? Selectable => selectable;

    /// <summary>"{0} / {1}": the current value rounded down, the condition in its shortest form.</summary>
    public static string ProgressText(float current, float condition) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1}", (int)MathF.Floor(current), condition.ToString(CultureInfo.InvariantCulture));

    public void Refresh(Achievement entry)
    {
        if (title != null) title.Term = entry.LocalizationKeyTitle;
        if (description != null) description.Term = entry.LocalizationKeyText;
        bool hasCondition = entry.ConditionValue != 0f;
        if (textProgress != null)
        {
            textProgress.Text = ProgressText(entry.CurrentValue, entry.ConditionValue);
            textProgress.GameObject.SetActive(hasCondition);
        }
        if (icon != null)
        {
            icon.Sprite = entry.Completed ? entry.IconCompleted : entry.Icon;
            icon.SetNativeSize();
        }
        if (progress != null)
        {
            progress.MaxValue = entry.ConditionValue;
            progress.Value = entry.CurrentValue;
            progress.GameObject.SetActive(hasCondition);
        }
    }

    /// <summary>Left goes to the previous cell's button and the previous cell's right comes here; up and down stay as authored.</summary>
    public void SetPrevious(AchievementCell? previous)
    {
        if (selectable == null) return;
        selectable.SelectOnLeft.Clear();
        if (previous == null || previous.selectable == null) return;
        selectable.SelectOnLeft.Add(previous.selectable.GameObject);
        previous.selectable.SelectOnRight.Clear();
        previous.selectable.SelectOnRight.Add(selectable.GameObject);
    }

    public void OnButtonSelected(UIButton button) => selected.Invoke(this);
}
