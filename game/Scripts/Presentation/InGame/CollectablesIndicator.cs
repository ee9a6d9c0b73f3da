using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>The stage's collectables: one icon for its upgrade parts and one for its special finds, each changed once the group is complete.</summary>
public class CollectablesIndicator : Behaviour
{
    public Image? upgrade;
    public Image? special;
    public Sprite? upgradeCollectedSprite;
    public Sprite? specialCollectedSprite;

    public void SetStageInfo(StageInfo stageInfo)
    {
        var found = MainController.Progress?.CurrentProgress?.CollectedStoryCollectables;
        show(upgrade, stageInfo.Collectibles, upgradeCollectedSprite, found);
        show(special, stageInfo.SpecialCollectibles, specialCollectedSprite, found);
    }

    static void show(Image? icon, string[] ids, Sprite? collected, List<string>? found)
    {
        if (icon == null) return;
        if (ids.Length == 0)
        {
            icon.GameObject.SetActive(false);
            return;
        }
        if (found == null || !ids.All(found.Contains)) return;
        icon.Sprite = collected;
        icon.SetPixelsPerUnitAwareNativeSize();
    }
}
