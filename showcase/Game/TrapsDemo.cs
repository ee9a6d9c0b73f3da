using System.Collections;
using System.Numerics;
using Engine;
using Engine.ContentSystem;

namespace Vell.Development;

/// <summary>
/// The traps scene's loop: every <see cref="DropEvery"/> seconds of game time a crate falls onto the floating mine
/// and arms it; a mine that has gone is put back from its template at the same place.
/// </summary>
public class TrapsDemo : Behaviour
{
    public const string MineTemplate = "Enemies/AirMine", CrateTemplate = "LevelObjects/Crate";

    public AirMine? Mine;
    public float DropEvery = 6f;

    Vector3 minePlace;

    protected override void Start()
    {
        if (Mine != null) minePlace = Mine.Transform.Position;
        StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(DropEvery);
            if (Mine == null) Mine = Instantiate(Content.LoadTemplate(MineTemplate), minePlace, Quaternion.Identity).GetComponent<AirMine>();
            else Instantiate(Content.LoadTemplate(CrateTemplate), minePlace + new Vector3(0f, 3f, 0f), Quaternion.Identity);
        }
    }
}
