using Engine;

namespace Vell;

/// <summary>A fuel pick-up object that hides itself when collected and shows itself again on reset.</summary>
public class FuelItem : Behaviour
{
    public float Amount = 5f;
    public GameObject? Sprite;
    public BoxCollider2D? Collider;

    public void Collect() => GameObject.SetActive(false);

    public void Reset() => GameObject.SetActive(true);
}
