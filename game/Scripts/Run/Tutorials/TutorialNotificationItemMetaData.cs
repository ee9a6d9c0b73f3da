namespace Vell;

/// <summary>The item a tutorial notification shows the parts of.</summary>
public class TutorialNotificationItemMetaData
{
    public string EquipmentId = "";
    public ItemType ItemType;
}
