using Engine;
using Engine.UI;
using Tarnwick.Notifications;

namespace Vell;

/// <summary>
/// A tutorial notice that shows the parts an item needs: one copy of <see cref="item"/> per required part, in
/// order, the full part in white once unlocked (its first child, the lock, hidden), else the part's outline.
/// </summary>
public class TutorialNotification : NotificationViewBehaviour
{
    public RectTransform? itemsContainer;
    public Image? item;

    protected override void didSetNotification(Notification? notification)
    {
        base.didSetNotification(notification);
        if (notification?.Payload?.MetaData is not TutorialNotificationItemMetaData meta || item == null) return;
        var shown = EquipmentManager.Instance.GetItem(meta.EquipmentId, meta.ItemType);
        if (shown != null)
        {
            var record = MainController.Progress?.CurrentProgress?.ShopRecord;
            foreach (var part in shown.UnlockPartsRequired)
            {
                var copy = Instantiate(item, itemsContainer != null ? itemsContainer : item.Transform.Parent, false);
                copy.GameObject.SetActive(true);
                int unlocks = record != null ? record.GetItemPurchaseCount(ShopHelper.GetUpgradePartShopId(shown.Id, part.Id)) : 0;
                if (unlocks <= 0)
                {
                    copy.Sprite = part.UnlockPartOutlineSprite;
                    continue;
                }
                copy.Sprite = part.UnlockPartSprite;
                copy.Color = Color.White;
                if (copy.Transform.ChildCount > 0) copy.Transform.GetChild(0).GameObject.SetActive(false);
            }
        }
        item.GameObject.SetActive(false);
    }
}
