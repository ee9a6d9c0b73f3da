namespace Vell;

/// <summary>Families of wall tiles that join each other and no other family.</summary>
public enum SiblingGroup
{
    BlackRock,
    WoodenBeam,
}
