/*
 * Refuels the pilot's character when the pickup is collected, adds one to the session's count,
 * hands the pickup to the in-game display and raises Collected before calling collectNextFrame.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A fuel refill: units or a fraction of the tank (or unlimited fuel), counted in the session.</summary>
public class FuelCollectable : TriggerCollectable
{
    [Serializable]
    public class CollectedEvent : SceneEvent<FuelCollectable>;

    public bool usePercent;
    public float FuelAmount = 5f;
    public Sprite? DefaultSprite;
    [Serialize] bool unlimited;
    public CollectedEvent Collected = new();

    public bool Unlimited { get => unlimited; set => unlimited = value; }

    protected override void onCollect(Vector2? impactVelocity)
    {
        // After game over the touch is dropped here, so nothing is refuelled, counted or raised.
        if (Tarnwick.GameControllerBase.IsGameOver) return;
        FuelCollectParticles.Instance.OrNull()?.EmitAtPosition(Transform.Position, impactVelocity ?? Vector2.Zero);
        var character = MainController.Game.OrNull()?.PlayerCharacter;
        // Without a character only the refuelling is skipped; the session count, display and event
        // still follow.
        if (character != null) character.CollectedFuel(FuelAmount, usePercent, unlimited);
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        if (session != null) session.FuelCollectablesCollected += 1;
        InGameUI.Current.OrNull()?.Collect(this);
        Collected.Invoke(this);
        collectNextFrame();
    }
}
