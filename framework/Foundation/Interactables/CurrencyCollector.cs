using Engine;

namespace Tarnwick;

/// <summary>Sits on a collecting object and collects the currency pickups whose triggers it enters, while enabled by its flag.</summary>
public class CurrencyCollector : Behaviour
{
    [Serialize] bool collectionEnabled = true;

    public bool CollectionEnabled { get => collectionEnabled; set => collectionEnabled = value; }

    protected override void OnTriggerEnter2D(Collider2D other) => collect(other.GameObject);

    void collect(GameObject other)
    {
        if (!collectionEnabled) return;
        if (other.TryGetComponent<CollectibleCurrency>(out var pickup)) pickup.Collect();
    }
}
