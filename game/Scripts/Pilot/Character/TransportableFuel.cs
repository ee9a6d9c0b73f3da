using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A fuel tank on the rope: while it hangs there it fills the pilot's jetpack at <see cref="fillRate"/>
/// units a second until it is empty, its level bar falling with it.</summary>
public class TransportableFuel : Transportable
{
    public SpriteRenderer? fillBar;
    public float capacity = 30f;
    public float fillRate = 10f;
    public float currentLevel;
    public JetPack? jetPack;
    public Character? character;
    public Vector2 fillBarStartSize;

    protected override void Start()
    {
        Enabled = false;
        if (fillBar != null) fillBarStartSize = fillBar.Size;
        currentLevel = capacity;
    }

    protected override void OnConnected()
    {
        Enabled = true;
        character = MainController.Game?.PlayerCharacter;
        jetPack = character != null ? character.CurrentJetPack : null;
    }

    protected override void Update()
    {
        if (currentLevel <= 0f)
        {
            Enabled = false;
            return;
        }
        if (character == null || jetPack == null) return;
        float room = jetPack.AdjustedStats.MaxFuel - jetPack.Fuel;
        float amount = MathF.Max(0f, MathF.Min(MathF.Min(room, fillRate * Time.DeltaTime), currentLevel));
        if (amount <= 0f) return;
        currentLevel -= amount;
        character.CollectedFuel(amount, false, false);
        if (fillBar != null) fillBar.Size = new Vector2(fillBarStartSize.X, fillBarStartSize.Y * currentLevel / capacity);
    }
}
