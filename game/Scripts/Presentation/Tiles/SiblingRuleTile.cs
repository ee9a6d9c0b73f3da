using Engine.Tilemaps;

namespace Vell;

/// <summary>
/// A rule tile that joins every tile of its <see cref="Siblings"/> group, not only itself: two kinds of rock meet
/// without an edge between them, while rock and a wooden beam never join.
/// </summary>
public class SiblingRuleTile : RuleTile
{
    public SiblingGroup Siblings;

    public override bool RuleMatch(int neighbor, TileBase? other) => neighbor switch
    {
        This => other is SiblingRuleTile sibling && sibling.Siblings == Siblings,
        NotThis => other is not SiblingRuleTile sibling || sibling.Siblings != Siblings,
        _ => base.RuleMatch(neighbor, other),
    };
}
