using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>
/// A platform to land on: a body resting on top, upright within <see cref="AngleThreshold"/> degrees either way, gathers
/// physics-step time until it exceeds <see cref="LandingMinTime"/>, which raises <see cref="Landed"/> once. Tilting
/// pauses the charge, leaving resets it. Required energy cells and activator panels must be done first.
/// </summary>
public class LandingPlatform : Behaviour
{
    /// <summary>A normal the platform receives with a vertical part below this comes from a body on top.</summary>
    public const float OnTopNormalY = -0.95f;

    public LayerMask LandingCollisionMask;
    public bool IsStartPlatform;
    public float CharacterStartOffset;
    public event Action? Landed;
    public event Action? Launched;
    public float LandingMinTime = 1f;
    public float AngleThreshold = 15f;
    [NonSerialized]
    public float stayTime;
    [NonSerialized]
    public bool didLand;
    public Transform? TransitionTransform;
    protected readonly ContactPoint2D[] contacts = new ContactPoint2D[8];
    public List<EnergyCellCollectable> requiredEnergyCells = new();
    public GameObject? energyCellIndicator;
    public List<ActivatorPanel> requiredActivatorPanels = new();
    [NonSerialized]
    public bool areAllActivatorPanelsActive = true;

    public bool isActivated => requiredEnergyCells.Count == 0 && areAllActivatorPanelsActive;

    // Made once, so unsubscribing when a cell is taken allocates nothing.
    Action<EnergyCellCollectable>? cellCollected;
    Action<EnergyCellCollectable> CellCollectedHandler => cellCollected ??= CellCollected;

    protected override void Start()
    {
        areAllActivatorPanelsActive = requiredActivatorPanels.Count == 0;
        setWorking(isActivated);
        for (int i = requiredEnergyCells.Count - 1; i >= 0; i--)
        {
            var cell = requiredEnergyCells[i];
            if (cell == null || !cell.GameObject.ActiveSelf) requiredEnergyCells.RemoveAt(i);
            else cell.Collected += CellCollectedHandler;
        }
        foreach (var panel in requiredActivatorPanels)
            if (panel != null) panel.Activated += PanelChanged;
    }

    protected override void OnDestroy()
    {
        foreach (var cell in requiredEnergyCells)
            if (cell != null) cell.Collected -= CellCollectedHandler;
        foreach (var panel in requiredActivatorPanels)
            if (panel != null) panel.Activated -= PanelChanged;
    }

    void CellCollected(EnergyCellCollectable cell)
    {
        // Found by reference: List.Remove would make the type's equality comparer on the first cell taken.
        int index = -1;
        for (int i = 0; i < requiredEnergyCells.Count && index < 0; i++)
            if (ReferenceEquals(requiredEnergyCells[i], cell)) index = i;
        if (index < 0) return;
        requiredEnergyCells.RemoveAt(index);
        cell.Collected -= CellCollectedHandler;
        if (isActivated) setWorking(true);
    }

    void PanelChanged(ActivatorPanel panel, bool active)
    {
        if (!active) areAllActivatorPanelsActive = false;
        else
        {
            areAllActivatorPanelsActive = true;
            foreach (var p in requiredActivatorPanels)
                if (p != null && !p.IsActive) areAllActivatorPanelsActive = false;
        }
        setWorking(areAllActivatorPanelsActive);
    }

    /// <summary>Shows the cell indicator while cells are missing.</summary>
    protected virtual void setWorking(bool working)
    {
        if (energyCellIndicator != null) energyCellIndicator.SetActive(requiredEnergyCells.Count > 0);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (!didLand && isActivated) CheckLanding(collision);
    }

    protected override void OnCollisionExit2D(Collision2D collision) => Leave();

    /// <summary>The landing check of one contact update with a body.</summary>
    protected void CheckLanding(Collision2D collision)
    {
        int count = collision.GetContacts(contacts);
        bool onTop = false;
        for (int i = 0; i < count && !onTop; i++) onTop = contacts[i].Normal.Y < OnTopNormalY;
        if (!onTop) return;
        if (!IsUpright(BodyRotation(collision))) return;
        stayTime += Time.FixedDeltaTime;
        if (stayTime > LandingMinTime) OnLanded();
        else OnStaying();
    }

    /// <summary>Whether a rotation in degrees (any turn) counts as upright.</summary>
    public bool IsUpright(float degrees)
    {
        float angle = GameMath.Repeat(degrees, 360f);
        return angle < AngleThreshold || angle > 360f - AngleThreshold;
    }

    static float BodyRotation(Collision2D collision)
    {
        var body = collision.Rigidbody;
        return body != null ? body.Rotation : collision.Transform.EulerAngles.Z;
    }

    /// <summary>The body left: the charge and the landing are reset.</summary>
    protected void Leave()
    {
        stayTime = 0f;
        didLand = false;
        Launched?.Invoke();
    }

    protected virtual void OnStaying() { }

    protected virtual void OnLanded()
    {
        didLand = true;
        Landed?.Invoke();
    }
}
