namespace Vell;

/// <summary>One firing mode of the companion: whether the item has it, its damage and its reload value.</summary>
[Serializable]
public class WeaponTypeStats
{
    public bool Available;
    public float Damage;
    public float ReloadSpeed;
}
