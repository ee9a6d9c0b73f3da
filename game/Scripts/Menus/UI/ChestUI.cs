using Engine;

namespace Vell;

/// <summary>
/// Pays out and presents the player's unopened chests one after another: each chest's gold is credited to the wallet
/// and the chest taken from the unopened ones before its presentation starts; the display goes when none are left.
/// </summary>
public class ChestUI : Behaviour
{
    public GameObject? ChestPrefab;
    public List<ChestInfo> chests = new();

    /// <summary>Each gold drop a presented chest shows.</summary>
    public event Action<int>? CoinsCollected;

    public void Show(List<ChestInfo> chests)
    {
        this.chests = chests;
        ShowNextChest();
    }

    public void ShowNextChest()
    {
        if (chests.Count == 0)
        {
            Destroy(GameObject);
            return;
        }
        var next = chests[0];
        chests.RemoveAt(0);
        showChest(next);
    }

    /// <exception cref="InvalidOperationException">The chest is not among the stored unopened chests; nothing is paid or removed.</exception>
    void showChest(ChestInfo info)
    {
        var progress = MainController.Progress?.CurrentProgress ?? throw new InvalidOperationException("Opening a chest needs the current progress.");
        if (!progress.UnopenedChests.Contains(info)) throw new InvalidOperationException("Waddafaq - Chestinfo not enthalten in den gespeicherten");
        int gold = 0;
        foreach (var drop in info.Drops)
            if (drop is DropGold g) gold += g.GoldAmount;
        progress.Player?.Wallet.AddBalance(gold, null, 1f, true);
        progress.UnopenedChests.Remove(info);
        if (ChestPrefab == null)
        {
            ShowNextChest();
            return;
        }
        var chest = Instantiate(ChestPrefab, Transform, false).GetComponent<Chest>();
        if (chest == null)
        {
            ShowNextChest();
            return;
        }
        chest.Setup(info);
        chest.CoinsCollected += amount => CoinsCollected?.Invoke(amount);
        chest.ChestEmptyed += ShowNextChest;
        chest.Show();
        // Enter or a gamepad's A taps the chest.
        Engine.UI.Events.EventSystem.Current.OrNull()?.SetSelected(chest.GameObject);
    }
}
