using Engine;

namespace Vell;

/// <summary>Stands in a slice for a foe, trap or pickup until the slice spawns: then it creates its template (when active) and goes.</summary>
public class Spawner : Behaviour
{
    public GameObject? Prefab;
    public int Level;
    public int BaseDifficulty;
    public int AddedDifficulty;

    /// <summary>The budget the spawner costs.</summary>
    public int Difficulty => BaseDifficulty + AddedDifficulty;

    /// <summary>Creates the template at the spawner's place under its parent when the spawner's object is active; removes the spawner either way.</summary>
    public GameObject? Spawn()
    {
        GameObject? made = null;
        if (GameObject.ActiveSelf && Prefab != null)
        {
            // Placed as it is made: a foe takes its hover point from where it wakes.
            made = Instantiate(Prefab, Transform.Position, Transform.Rotation, Transform.Parent);
        }
        Destroy(GameObject);
        return made;
    }
}

/// <summary>Spawns the spawner of its object on its first frame.</summary>
public class SpawnerOnStart : Behaviour
{
    protected override void Start() => GetComponent<Spawner>().OrNull()?.Spawn();
}

/// <summary>A coin spawner of a level: spawns itself on its first frame.</summary>
public class CoinSpawner : Spawner
{
    protected override void Start() => Spawn();
}

/// <summary>A coin spawner of an endless slice: spawns itself on its first frame.</summary>
public class EndlessCoinSpawner : Spawner
{
    protected override void Start() => Spawn();
}
