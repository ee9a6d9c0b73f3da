/*
 * The last value recorded for one quest, saved in the quest log under its id.
 */
namespace Tarnwick;

[Serializable]
public class QuestProgress
{
    string id;
    float value;

    public QuestProgress(string id) => this.id = id;

    public string Id => id;

    public float Value
    {
        get => value;
        set => this.value = value;
    }
}
