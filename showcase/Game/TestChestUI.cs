using Engine;

namespace Vell;

/// <summary>The chest presentation's test: half a second of game time after its first frame, a chest rolled from the development parameters drops in, unpaid, for the player to open.</summary>
public class TestChestUI : Behaviour
{
    public GameObject? ChestPrefab;

    /// <summary>The chest on show, once it has been made.</summary>
    public Chest? Shown { get; private set; }

    protected override void Start() => Tarnwick.CoroutineTween.CoroutineDelayedExecute(this, 0.5f, Open, unscaled: false);

    void Open()
    {
        if (ChestPrefab == null) return;
        var chest = Instantiate(ChestPrefab, Transform, false).GetComponent<Chest>();
        if (chest == null) return;
        chest.Setup(ItemProvider.GetTestChestInfo());
        Shown = chest;
        chest.Show();
        Engine.UI.Events.EventSystem.Current.OrNull()?.SetSelected(chest.GameObject);
    }
}
