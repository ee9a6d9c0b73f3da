namespace Tarnwick;

/// <summary>The quests section of the framework settings.</summary>
[Serializable]
public class QuestsControllerServiceSettings
{
    public Quest[] Quests = [];
}
