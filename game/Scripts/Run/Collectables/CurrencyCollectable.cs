using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>A coin: adds its <see cref="Amount"/> to the run's coins, bursts and flies to the display.</summary>
public class CurrencyCollectable : RigidCollectable, ICurrencyCollectable
{
    [Serialize("Amount")] int amount = 1;
    public SpriteRenderer? SpriteRenderer;
    public Sprite? DefaultSprite;
    public GameObject? ambientLight;
    [NonSerialized] public float initialLinearDrag = -1f;
    readonly Action returnToPool;
    Pool<CurrencyCollectable>? returnPool;
    double activateAt = -1d;

    public CurrencyCollectable() => returnToPool = returnToItsPool;

    public int Amount { get => amount; set => amount = value; }

    public override CollectableInfo info => new() { CollectableType = CollectableType.Currency, UniqueId = uniqueId };

    protected override void onCollect(Vector2? impactVelocity)
    {
        if (Tarnwick.GameControllerBase.IsGameOver) return;
        CurrencyCollectParticles.Instance.OrNull()?.EmitAtPosition(Transform.Position, impactVelocity ?? Vector2.Zero);
        if (collectableRigidbody != null) collectableRigidbody.Simulated = false;
        if (ambientLight != null) ambientLight.SetActive(false);
        MainController.Game.OrNull()?.AddCoins(amount);
        InGameUI.Current.OrNull()?.Collect(this);
        base.onCollect(impactVelocity);
    }

    /// <summary>Sets the body's drag, remembering the first drag it had.</summary>
    public void SetDrag(float drag)
    {
        if (collectableRigidbody == null) return;
        if (initialLinearDrag < 0f) initialLinearDrag = collectableRigidbody.LinearDamping;
        collectableRigidbody.LinearDamping = drag;
    }

    public void ResetDrag()
    {
        if (collectableRigidbody != null && initialLinearDrag >= 0f) collectableRigidbody.LinearDamping = initialLinearDrag;
    }

    /// <summary>The return of this coin to <paramref name="pool"/>; the delegate is made with the coin, so handing it
    /// out in play makes nothing.</summary>
    public Action ReturnTo(Pool<CurrencyCollectable> pool)
    {
        returnPool = pool;
        return returnToPool;
    }

    void returnToItsPool()
    {
        if (returnPool != null) returnPool.ReturnItem(this);
    }

    /// <summary>Holds a sprayed coin uncollectable until <paramref name="unscaledTime"/>; then it stops, gets its drag
    /// back and its collider on.</summary>
    public void ActivateAt(double unscaledTime) => activateAt = unscaledTime;

    protected override void Update()
    {
        base.Update();
        if (activateAt < 0d || Time.UnscaledTimeAsDouble < activateAt) return;
        activateAt = -1d;
        if (collected) return;
        if (collectableRigidbody != null) collectableRigidbody.LinearVelocity = Vector2.Zero;
        ResetDrag();
        if (collider != null) collider.Enabled = true;
    }

    /// <summary>Ready to be collected again, as a pool hands the coin out: not collected, simulated, its light on.</summary>
    public void MakeCollectable()
    {
        collected = false;
        collectAnimationFinished = false;
        soundFinished = false;
        if (collectableRigidbody != null) collectableRigidbody.Simulated = true;
        if (ambientLight != null) ambientLight.SetActive(true);
    }
}
