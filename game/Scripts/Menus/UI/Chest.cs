using Engine;
using Engine.Animation;
using Engine.Audio;

namespace Vell;

/// <summary>
/// A chest being opened on screen (the root of the chest template): it drops in, a tap opens it, each further tap
/// takes the shown card away and pops the next drop as a card, and the tap after the last card sends it off. It only
/// presents: the coins are paid by whoever shows it.
/// </summary>
public class Chest : Behaviour
{
    public enum ChestState
    {
        Close = 0,
        Open = 1,
        Empty = 2,
    }

    public AudioSource? AudioSource;
    public AudioClip? ChestStomp;
    public AudioClip? ChestUnlock;
    public GameObject? ParticleSystem;
    public Animator? Animator;
    public ChestState state = ChestState.Close;
    public GameObject? RewardItemPartPrefab;
    public GameObject? RewardGoldPrefab;
    public Reward? lastItem;
    public ChestInfo? chestInfo;
    public int lastGold;
    bool outroStarted;

    public event Action? ChestEmptyed;
    /// <summary>The coins of a gold card as it is taken away, for display only.</summary>
    public event Action<int>? CoinsCollected;

    /// <summary>True once the chest has raised <see cref="ChestEmptyed"/>.</summary>
    public bool Emptied { get; private set; }

    public void Setup(ChestInfo chestInfo) => this.chestInfo = chestInfo;

    public void Show()
    {
        if (Animator != null) Animator.SetTrigger("StartIntro");
    }

    public void onChestClicked()
    {
        switch (state)
        {
            case ChestState.Close:
                state = ChestState.Open;
                if (AudioSource != null) AudioSource.PlayOneShot(ChestUnlock);
                if (Animator != null) Animator.SetTrigger("StartOpen");
                break;
            case ChestState.Open:
                takeAwayLastItem();
                popNextItem();
                break;
            case ChestState.Empty:
                takeAwayLastItem();
                outroStarted = true;
                if (Animator != null) Animator.SetTrigger("StartOutro");
                break;
        }
    }

    /// <summary>Animation callback at the end of the open, pop and outro clips.</summary>
    public void AnimationEnded()
    {
        if (state == ChestState.Empty)
        {
            // Quick taps queue pops: one may end after the chest ran empty, before the outro was asked for.
            if (Emptied || !outroStarted) return;
            Emptied = true;
            ChestEmptyed?.Invoke();
            Destroy(GameObject);
        }
        else if (state == ChestState.Open && (chestInfo == null || chestInfo.Drops.Count == 0))
        {
            state = ChestState.Empty;
        }
    }

    /// <summary>Animation callback when the chest hits the ground.</summary>
    public void ChestLand()
    {
        if (AudioSource != null) AudioSource.PlayOneShot(ChestStomp);
        if (ParticleSystem != null) ParticleSystem.SetActive(true);
    }

    void takeAwayLastItem()
    {
        if (lastItem == null) return;
        if (lastGold > 0)
        {
            int gold = lastGold;
            lastGold = 0;
            CoinsCollected?.Invoke(gold);
        }
        lastItem.Disappear();
        lastItem = null;
    }

    void popNextItem()
    {
        // The last card is out and the pop has not ended yet: the tap only took the card away.
        if (chestInfo == null || chestInfo.Drops.Count == 0) return;
        if (Animator != null) Animator.SetTrigger("StartPopItem");
        int index = Rng.Range(0, chestInfo.Drops.Count);
        var drop = chestInfo.Drops[index];
        chestInfo.Drops.RemoveAt(index);
        var parent = Transform.Parent;
        switch (drop)
        {
            case DropGold gold when RewardGoldPrefab != null:
                var goldCard = Instantiate(RewardGoldPrefab, parent, false).GetComponent<RewardGold>();
                if (goldCard == null) break;
                goldCard.Setup(gold);
                lastItem = goldCard;
                lastGold = gold.GoldAmount;
                break;
            case DropItemPart part when RewardItemPartPrefab != null:
                var partCard = Instantiate(RewardItemPartPrefab, parent, false).GetComponent<RewardItemPart>();
                if (partCard == null) break;
                partCard.Setup(part);
                lastItem = partCard;
                break;
        }
    }
}
