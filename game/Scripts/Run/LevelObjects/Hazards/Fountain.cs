using Engine;

namespace Vell;

/// <summary>Makes a copy of <see cref="DropPrefab"/> at <see cref="SpawnPoint"/> every <see cref="EmitInterval"/> s of game time, the first at a random moment of the first interval.</summary>
public class Fountain : Behaviour
{
    public float EmitInterval = 2f;
    public Transform? SpawnPoint;
    public GameObject? DropPrefab;
    public float nextDrop;

    protected override void Start() => nextDrop = Time.GameTime + Rng.Range(0f, EmitInterval);

    protected override void Update()
    {
        if (Time.GameTime <= nextDrop) return;
        nextDrop += EmitInterval;
        emit();
    }

    void emit()
    {
        if (DropPrefab == null || SpawnPoint == null) return;
        var copy = Instantiate(DropPrefab, SpawnPoint.Position, SpawnPoint.Rotation);
        copy.Transform.SetParent(SpawnPoint, worldPositionStays: true);
        OnEmit(copy);
    }

    protected virtual void OnEmit(GameObject emitted) { }
}
