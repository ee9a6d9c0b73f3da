
namespace Vell;

/// <summary>
/// A row of bullets: ceil(value × item count) bullets stand; on a change the missing ones drop from the top down and
/// returning ones are added from the bottom up. Values are drawn at once.
/// </summary>
public class BulletGauge : Gauge
{
    public BulletGaugeItem[] items = Array.Empty<BulletGaugeItem>();
    public Image? reloadProgressImage;
    int currentItems;
    float itemsCount;

    public BulletGauge() => AnimationTime = 0f;

    /// <summary>How many bullets stand.</summary>
    public int CurrentItems => currentItems;

    /// <summary>The reload image shows while the progress is not 1, filled to it.</summary>
    public float ReloadProgress
    {
        set
        {
            if (reloadProgressImage == null) return;
            bool shown = value != 1f;
            if (reloadProgressImage.Enabled != shown) reloadProgressImage.Enabled = shown;
            reloadProgressImage.FillAmount = value;
        }
    }

    protected override void Start()
    {
        itemsCount = items.Length;
        currentItems = (int)MathF.Ceiling(startValue * itemsCount);
        base.Start();
    }

    protected override void updateGauge()
    {
        int end = Math.Clamp((int)MathF.Ceiling(targetValue * itemsCount), 0, items.Length);
        if (end >= currentItems)
            for (int i = currentItems; i < end; i++) items[i].Add();
        else
            for (int i = currentItems - 1; i >= end; i--) items[i].Drop();
        currentItems = end;
    }
}
