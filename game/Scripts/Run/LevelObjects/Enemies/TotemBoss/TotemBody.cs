namespace Vell;

/// <summary>The totem's body: it sends out a spear-throwing reptile.</summary>
public class TotemBody : TotemReptilePart
{
    public float[] spearTimeout = [1.5f, 2f];
    public SpearReptile? spearReptile;

    protected override Killable? Reptile => spearReptile;

    protected override void Restart()
    {
        if (spearReptile == null) return;
        spearReptile.SpearTimeout = spearTimeout[phase];
        spearReptile.ReInit();
    }
}
