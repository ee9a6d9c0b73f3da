using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vell;

/// <summary>
/// A chest being opened on screen (the root of the chest template): it shakes, opens, shows each gold drop as a
/// rising amount and reports it, then reports itself emptied and goes. It only presents: the coins are paid by
/// whoever shows it. Runs on real time, so it plays while the game clock stands.
/// </summary>
public class Chest : Behaviour
{
    public ChestInfo? chestInfo;
    public Image? body;
    public Image? lid;
    public TextLabel? amountLabel;
    public float shakeDuration = 0.5f;
    public float dropInterval = 0.5f;
    public float riseDistance = 60f;

    public event Action<int>? CoinsCollected;
    public event Action? ChestEmptyed;

    public bool Emptied { get; private set; }

    public void Show()
    {
        StopAllRoutines();
        StartRoutine(present());
    }

    IEnumerator present()
    {
        if (amountLabel != null) amountLabel.GameObject.SetActive(false);
        float elapsed = 0f;
        var start = Transform.LocalPosition;
        while (elapsed < shakeDuration)
        {
            elapsed += Time.UnscaledDeltaTime;
            Transform.LocalPosition = start + new Vector3(MathF.Sin(elapsed * 60f) * 4f * (1f - elapsed / shakeDuration), 0f, 0f);
            yield return null;
        }
        Transform.LocalPosition = start;
        if (lid != null) lid.Transform.LocalEulerAngles = new Vector3(0f, 0f, 25f);
        foreach (var drop in chestInfo?.Drops ?? [])
        {
            if (drop is not DropGold gold) continue;
            CoinsCollected?.Invoke(gold.GoldAmount);
            yield return rise(gold.GoldAmount);
        }
        Emptied = true;
        ChestEmptyed?.Invoke();
        Destroy(GameObject);
    }

    IEnumerator rise(int amount)
    {
        if (amountLabel == null)
        {
            yield return new WaitSeconds(dropInterval, unscaled: true);
            yield break;
        }
        amountLabel.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        amountLabel.GameObject.SetActive(true);
        var rect = (RectTransform)amountLabel.Transform;
        var from = rect.AnchoredPosition;
        float elapsed = 0f;
        while (elapsed < dropInterval)
        {
            elapsed += Time.UnscaledDeltaTime;
            float t = MathF.Min(1f, elapsed / dropInterval);
            rect.AnchoredPosition = from + new Vector2(0f, riseDistance * t);
            amountLabel.Color = amountLabel.Color with { A = 1f - t * t };
            yield return null;
        }
        rect.AnchoredPosition = from;
        amountLabel.GameObject.SetActive(false);
    }
}
