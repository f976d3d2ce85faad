using Zenqua.Persistence;
using Zenqua.Presentation;

namespace Zenqua.Achievements;

/// <summary>
/// A run of achievements over one counter of the record: <see cref="Members"/> counters (the news
/// categories, the corner sums; one for most families), each with <see cref="Tiers"/> rising
/// thresholds. The id of member m, tier k is <see cref="FirstId"/> + m · Tiers + k.
/// </summary>
public sealed class AchievementFamily
{
    public required string Name { get; init; }
    public required int FirstId { get; init; }
    public int Members { get; init; } = 1;
    public required int Tiers { get; init; }
    /// <summary>Threshold of member m, tier k at m · Tiers + k.</summary>
    public required int[] Thresholds { get; init; }
    /// <summary>The counter of a member, read from the record at the moment of the test.</summary>
    public required Func<Persistent, int, double> Counter { get; init; }
    /// <summary>Completed at or below the threshold instead of at or above it (the timer allowance).</summary>
    public bool AtMost { get; init; }
    /// <summary>The glyph that leads the display text, one per member.</summary>
    public required Localization.TextID[] Glyphs { get; init; }
    /// <summary>What follows the glyph, one per tier; null for the corner form "N {✓} x T".</summary>
    public string[]? Suffixes { get; init; }
    public AchievementProgress Progress { get; init; }
    /// <summary>The icon of a member's last tier once completed; every other tier shows the check square.</summary>
    public Localization.TextID LastTierIcon { get; init; } = Localization.TextID.CheckSquareIcon;
    /// <summary>Whether the end of a last tier's announcement grants a hint.</summary>
    public bool RewardsLastTier { get; init; }

    public int Count => Members * Tiers;

    public int Threshold(int index) => Thresholds[index];

    public bool IsCompleted(Persistent data, int index)
    {
        double value = Counter(data, index / Tiers);
        double threshold = Thresholds[index];
        return AtMost ? value <= threshold : value >= threshold;
    }

    public bool IsLastTier(int index) => index % Tiers == Tiers - 1;
}

/// <summary>How a row not yet completed tells its progress.</summary>
public enum AchievementProgress
{
    /// <summary>No progress text: the empty square.</summary>
    None,
    /// <summary>"count / threshold".</summary>
    Count,
    /// <summary>Whole counter ÷ threshold as a percentage.</summary>
    Percent,
}
