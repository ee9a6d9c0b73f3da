namespace Vell;

/// <summary>A plain killable on a bat.</summary>
public class BatKillable : Killable;
