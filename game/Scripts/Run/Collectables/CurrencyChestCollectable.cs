using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A chest of coins: opened, it hides its label and 0.35 s later sprays <see cref="Amount"/> coins from the coin
/// pool, which can be picked up after <see cref="activateCoinsAfter"/> seconds. The chest itself adds no coins; it
/// must last those 0.35 s (through its collect sound or animation).
/// </summary>
public class CurrencyChestCollectable : TriggerCollectable, ICurrencyCollectable
{
    public const float SpawnDelay = 0.35f;

    [Serialize("Amount")] int amount = 1;
    public WorldText? labelAmount;
    public float maxOutwardForce;
    public float startupCoinDrag = 10f;
    public float activateCoinsAfter = 0.6f;

    // The coming spray: when (real time, below 0 none) and where.
    double spawnAt = -1d;
    Vector3 spawnPosition;

    public int Amount { get => amount; set => amount = value; }

    protected override void setup() => updateAmount();

    public void updateAmount()
    {
        if (labelAmount != null) labelAmount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void onCollect(Vector2? impactVelocity)
    {
        if (GameControllerBase.IsGameOver) return;
        if (labelAmount != null) labelAmount.GameObject.SetActive(false);
        spawnPosition = Transform.Position;
        spawnAt = Time.UnscaledTimeAsDouble + SpawnDelay;
        base.onCollect(impactVelocity);
    }

    protected override void Update()
    {
        base.Update();
        if (spawnAt < 0d || Time.UnscaledTimeAsDouble < spawnAt) return;
        spawnAt = -1d;
        spawnCoins(amount, spawnPosition, maxOutwardForce, startupCoinDrag, activateCoinsAfter);
    }

    /// <summary>Coins from the pool at the position, flung outwards and held uncollectable for <paramref name="activateAfter"/>
    /// s of real time; the number handed out.</summary>
    public static int spawnCoins(int amount, Vector3 position, float maxOutwardForce, float startupCoinDrag, float activateAfter)
    {
        var pool = Pools.GetPool<CurrencyCollectable>();
        if (pool == null || amount <= 0) return 0;
        double activateAt = Time.UnscaledTimeAsDouble + activateAfter;
        for (int i = 0; i < amount; i++)
        {
            var coin = pool.GetItem();
            coin.GameObject.SetActive(true);
            coin.MakeCollectable();
            if (coin.collider != null) coin.collider.Enabled = false;
            coin.Transform.Position = position;
            var body = coin.collectableRigidbody;
            if (body != null)
            {
                body.Position = new Vector2(position.X, position.Y);
                body.LinearVelocity = Rng.InsideUnitCircle * maxOutwardForce;
            }
            coin.SetDrag(startupCoinDrag);
            coin.DoneCollecting += coin.ReturnTo(pool);
            coin.ActivateAt(activateAt);
        }
        return amount;
    }
}
