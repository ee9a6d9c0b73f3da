namespace Vell;

/// <summary>The totem's bottom: it sends out a mortar reptile, and sends it again only while still open.</summary>
public class TotemBottom : TotemReptilePart
{
    public float[] shootTimeout = [2f, 2.5f];
    public MortarReptile? mortarReptile;

    protected override Killable? Reptile => mortarReptile;

    protected override bool RespawnsOnlyWhileOpen => true;

    protected override void Restart()
    {
        if (mortarReptile == null) return;
        mortarReptile.ShootTimeout = shootTimeout[phase];
        mortarReptile.Init();
    }
}
