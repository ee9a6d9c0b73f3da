using Engine;
using Engine.UI;

namespace Vell;

/// <summary>Holds one world's stage map under <see cref="Container"/> and passes its stage choices on.</summary>
public class MenuWorldsCollection : Behaviour
{
    public RectTransform? Container;
    public event Action<WorldInfo, StageInfo>? StageSelected;

    /// <summary>
    /// Places the world's map, as high as the container's parent, and selects without sound the last button of the
    /// stage id (else the map's first); gives the index of the map under the container and the collection.
    /// </summary>
    public (int Index, MenuWorldsCollection Collection) SetWorld(WorldInfo worldInfo, string? selectedStage)
    {
        if (worldInfo.WorldPrefab == null || Container == null) return (-1, this);
        var map = Instantiate(worldInfo.WorldPrefab, Container, false);
        map.StageSelected += stage => StageSelected?.Invoke(worldInfo, stage);
        if (map.Transform is RectTransform rect && Container.Parent is RectTransform parent) rect.SetSize(RectAxis.Vertical, parent.Rect.Height);
        StageButton? chosen = null;
        foreach (var button in map.StageButtons)
            if (button.StageInfo != null && button.StageInfo.Id == selectedStage) chosen = button;
        var pick = chosen != null ? chosen : map.FirstStageButton;
        pick.OrNull()?.Button.OrNull()?.SelectNoSound();
        return (Container.ChildCount - 1, this);
    }
}
