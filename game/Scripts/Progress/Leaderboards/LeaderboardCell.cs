/*
 * Writes one leaderboard entry into three optional labels and tints them; a label left null is
 * skipped, and text and colour are set separately, so a reused row needs both Refresh and
 * Highlighted.
 */
using System.Globalization;
using Engine;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>One row of a stage's best-time board: rank, name and time; the player's own row is highlighted.</summary>
public class LeaderboardCell : Behaviour
{
    public TextLabel? Rank;
    public new TextLabel? Name;
    public TextLabel? Time;
    public Color ColorDefault = Color.White;
    public Color ColorHighlighted = new(1f, 0.82f, 0.29f, 1f);
    bool highlighted;

    public bool Highlighted
    {
        get => highlighted;
        set
        {
            highlighted = value;
            var colour = value ? ColorHighlighted : ColorDefault;
            if (Rank != null) Rank.Color = colour;
            if (Name != null) Name.Color = colour;
            if (Time != null) Time.Color = colour;
        }
    }

    public void Refresh(LeaderboardEntry entry)
    {
        // The invariant culture keeps the rank free of local number formats: rank 7 becomes "7.".
        if (Rank != null) Rank.Text = string.Format(CultureInfo.InvariantCulture, "{0}.", entry.Rank);
        if (Name != null) Name.Text = entry.Name;
        if (Time != null) Time.Text = entry.MilliSecondsFormat;
    }
}
