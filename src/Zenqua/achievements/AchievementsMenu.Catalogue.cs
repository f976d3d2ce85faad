using System.Globalization;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Achievements;

/// <summary>
/// The catalogue: every achievement is a tier of a family over one counter of the record. Nothing is
/// kept: completion is read from <see cref="Persistent.Data"/> each time it is asked for.
/// </summary>
public sealed partial class AchievementsMenu
{
    const int Total = (int)StringId.COUNT;

    /// <summary>
    /// Corner threshold table: six rising tiers for each corner sum 0…21, tier k of sum n at 6·n + k.
    /// The values were tuned by hand to how often each sum comes up; they follow no formula.
    /// </summary>
    public static readonly int[] g_corners =
    [
        2, 5, 7, 9, 11, 14,
        4, 8, 12, 16, 20, 24,
        13, 27, 40, 53, 66, 80,
        27, 54, 81, 108, 135, 162,
        37, 74, 111, 148, 185, 222,
        58, 116, 174, 232, 290, 348,
        99, 198, 297, 396, 495, 594,
        101, 202, 302, 403, 504, 605,
        128, 255, 383, 510, 638, 765,
        141, 281, 422, 562, 703, 843,
        134, 267, 401, 534, 668, 801,
        141, 282, 422, 563, 704, 845,
        147, 294, 440, 587, 734, 881,
        124, 249, 373, 497, 621, 746,
        103, 205, 308, 410, 513, 615,
        90, 181, 271, 361, 451, 542,
        67, 134, 201, 268, 335, 402,
        44, 87, 131, 174, 218, 261,
        25, 50, 74, 99, 124, 149,
        11, 23, 34, 45, 56, 68,
        4, 9, 13, 17, 21, 26,
        2, 4, 6, 8, 10, 12,
    ];

    static readonly string[] SetShares = [" (25%)", " (50%)", " (75%)", " (100%)"];

    /// <summary>The fourteen families in id order; together they cover ids 0…199 without a gap.</summary>
    public static readonly AchievementFamily[] Families =
    [
        new()
        {
            Name = "Tutorial", FirstId = 0, Tiers = 1, Thresholds = [1], Glyphs = [T.TutorialsIcon], Suffixes = [""],
            Counter = static (d, _) => d.tutorialDone ? 1 : 0, LastTierIcon = T.AchievementBlockCompleted,
        },
        new()
        {
            Name = "Help", FirstId = 1, Tiers = 1, Thresholds = [1], Glyphs = [T.HelpIcon], Suffixes = [""],
            Counter = static (d, _) => d.creditViewed ? 1 : 0, LastTierIcon = T.AchievementBlockCompleted,
        },
        new()
        {
            Name = "News", FirstId = 2, Members = 8, Tiers = 1, Thresholds = [1, 1, 1, 1, 1, 1, 1, 1], Suffixes = [""],
            Glyphs = [T.WorldIcon, T.LocalIcon, T.BusinessIcon, T.TechnologyIcon, T.EntertainmentIcon, T.SportsIcon, T.ScienceIcon, T.HealthIcon],
            Counter = static (d, m) => d.NewsCompleted[m] ? 1 : 0,
        },
        new()
        {
            Name = "Daily", FirstId = 10, Tiers = 4, Thresholds = [1, 7, 14, 21], Glyphs = [T.DailyIcon],
            Suffixes = [" x 1", " x 7", " x 14", " x 21"], Counter = static (d, _) => d.NbrDailyCompleted,
            Progress = AchievementProgress.Count, LastTierIcon = T.AchievementBlockCompleted, RewardsLastTier = true,
        },
        new()
        {
            Name = "Quick", FirstId = 14, Tiers = 8, Thresholds = [50, 125, 250, 500, 750, 1000, 1500, 2000], Glyphs = [T.QuickIcon],
            Suffixes = [" x 50", " x 125", " x 250", " x 500", " x 750", " x 1000", " x 1500", " x 2000"],
            Counter = static (d, _) => d.highScore,
            Progress = AchievementProgress.Percent, LastTierIcon = T.AchievementBlockCompleted, RewardsLastTier = true,
        },
        new()
        {
            // Every hint ever granted, not the stock in hand; no reward, so hints cannot breed hints.
            Name = "Hints", FirstId = 22, Tiers = 8, Thresholds = [2, 4, 8, 16, 32, 64, 128, 256], Glyphs = [T.HintIcon],
            Suffixes = [" x 2", " x 4", " x 8", " x 16", " x 32", " x 64", " x 128", " x 256"],
            Counter = static (d, _) => d.AccumulatedHints, Progress = AchievementProgress.Count,
        },
        new()
        {
            // The smallest allowance reached: the lower, the better.
            Name = "Timer", FirstId = 30, Tiers = 4, Thresholds = [50, 40, 30, 20], Glyphs = [T.TimerIcon],
            Suffixes = [" (50)", " (40)", " (30)", " (20)"], Counter = static (d, _) => d.timerLevel, AtMost = true,
            LastTierIcon = T.AchievementBlockCompleted, RewardsLastTier = true,
        },
        new()
        {
            Name = "Easy", FirstId = 34, Tiers = 4, Thresholds = [125, 250, 375, 500], Glyphs = [T.EasyIcon], Suffixes = SetShares,
            Counter = static (d, _) => Bitset.Count(d.EasyLevelMasks), Progress = AchievementProgress.Count,
            LastTierIcon = T.AchievementEasyLevelsCompleted,
        },
        new()
        {
            Name = "Hard", FirstId = 38, Tiers = 4, Thresholds = [125, 250, 375, 500], Glyphs = [T.TopHardIcon], Suffixes = SetShares,
            Counter = static (d, _) => Bitset.Count(d.HardLevelMasks), Progress = AchievementProgress.Count,
            LastTierIcon = T.AchievementHardLevelsCompleted,
        },
        new()
        {
            Name = "Hardcore", FirstId = 42, Tiers = 4, Thresholds = [125, 250, 375, 500], Glyphs = [T.HardNoDeltaIcon], Suffixes = SetShares,
            Counter = static (d, _) => Bitset.Count(d.HardcoreLevelMasks), Progress = AchievementProgress.Count,
            LastTierIcon = T.AchievementHarcoreLevelsCompleted,
        },
        new()
        {
            Name = "TimePlayed", FirstId = 46, Tiers = 10, Thresholds = [900, 1800, 3600, 5400, 7200, 10800, 14400, 18000, 30000, 60000],
            Glyphs = [T.HourGlass],
            Suffixes = [" x 15:00", " x 30:00", " x 60:00", " x 90:00", " x 120:00", " x 180:00", " x 240:00", " x 300:00", " x 500:00", " x 1000:00"],
            Counter = static (d, _) => d.TotalTimePlayedInSeconds,
            Progress = AchievementProgress.Percent, LastTierIcon = T.AchievementBlockCompleted, RewardsLastTier = true,
        },
        new()
        {
            Name = "LevelCompleted", FirstId = 56, Tiers = 8, Thresholds = [10, 25, 50, 100, 250, 500, 1000, 2000], Glyphs = [T.CheckIcon],
            Suffixes = [" x 10", " x 25", " x 50", " x 100", " x 250", " x 500", " x 1000", " x 2000"],
            Counter = static (d, _) => d.NbrZenquaCompleted,
            Progress = AchievementProgress.Count, LastTierIcon = T.AchievementBlockCompleted, RewardsLastTier = true,
        },
        new()
        {
            Name = "WriteMessage", FirstId = 64, Tiers = 4, Thresholds = [1, 2, 4, 8], Glyphs = [T.MessagesIcon],
            Suffixes = [" x 1", " x 2", " x 4", " x 8"], Counter = static (d, _) => d.NbrMessageCompleted,
            Progress = AchievementProgress.Count, LastTierIcon = T.AchievementBlockCompleted, RewardsLastTier = true,
        },
        new()
        {
            Name = "Corner", FirstId = 68, Members = 22, Tiers = 6, Thresholds = g_corners, Glyphs = [.. Enumerable.Repeat(T.CheckIcon, 22)],
            Counter = static (d, n) => d.CornerSum(n),
            Progress = AchievementProgress.Count, LastTierIcon = T.AchievementBlockCompleted, RewardsLastTier = true,
        },
    ];

    /// <summary>Family of each id, by position in <see cref="Families"/>.</summary>
    static readonly byte[] familyOf = MapFamilies();

    static byte[] MapFamilies()
    {
        var map = new byte[Total];
        int next = 0;
        for (int f = 0; f < Families.Length; f++)
        {
            var family = Families[f];
            if (family.FirstId != next || family.Thresholds.Length != family.Count || family.Glyphs.Length != family.Members
                || (family.Suffixes != null && family.Suffixes.Length != family.Tiers))
            {
                throw new InvalidOperationException("achievement family " + family.Name + " is out of line");
            }

            for (int i = 0; i < family.Count; i++) map[next++] = (byte)f;
        }
        if (next != Total) throw new InvalidOperationException("achievement families cover " + next + " ids");
        return map;
    }

    static bool IsValid(StringId id) => (uint)id < Total;

    /// <summary>The family of an id and the id's position within it; the id must be valid.</summary>
    static AchievementFamily Locate(StringId id, out int index)
    {
        var family = Families[familyOf[(int)id]];
        index = (int)id - family.FirstId;
        return family;
    }

    static string Text(T id) => Localization.GetText(id);

    static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shown form of a share: "#0.##%" (98%, 12.5%, 0%).</summary>
    public static string Percent(float quotient) => quotient.ToString("#0.##%", CultureInfo.InvariantCulture);

    /// <summary>The display text: a glyph and the tier, or for corners "N {✓} x T". Empty for an unknown id.</summary>
    public static string GetString(StringId id)
    {
        if (!IsValid(id)) return string.Empty;
        var family = Locate(id, out int index);
        if (family.Suffixes == null)
            return Decimal(index / family.Tiers) + " {" + Text(family.Glyphs[index / family.Tiers]) + "} x " + Decimal(family.Threshold(index));
        return Text(family.Glyphs[index / family.Tiers]) + family.Suffixes[index % family.Tiers];
    }

    /// <summary>Whether the record completes the achievement now. False for an unknown id.</summary>
    public static bool IsCompleted(StringId id)
    {
        if (!IsValid(id)) return false;
        var family = Locate(id, out int index);
        return family.IsCompleted(Persistent.Data, index);
    }

    /// <summary>The icon of a completed achievement; completion itself is not tested.</summary>
    public static T GetCompletedIcon(StringId id)
    {
        if (!IsValid(id)) return T.CheckSquareIcon;
        var family = Locate(id, out int index);
        return family.IsLastTier(index) ? family.LastTierIcon : T.CheckSquareIcon;
    }

    /// <summary>Whether the end of the achievement's announcement grants a hint.</summary>
    public static bool IsRewarded(StringId id)
    {
        if (!IsValid(id)) return false;
        var family = Locate(id, out int index);
        return family.RewardsLastTier && family.IsLastTier(index);
    }

    /// <summary>
    /// What a row not yet completed shows: "count / threshold" or a percentage, from the record now; null
    /// for the achievements that tell no progress (they show the empty square).
    /// </summary>
    public static string? GetProgressText(StringId id)
    {
        if (!IsValid(id)) return null;
        var family = Locate(id, out int index);
        int threshold = family.Threshold(index);
        double value = family.Counter(Persistent.Data, index / family.Tiers);
        return family.Progress switch
        {
            AchievementProgress.Count => Decimal((int)value) + " / " + Decimal(threshold),
            AchievementProgress.Percent => Percent((float)Math.Floor(value) / threshold),
            _ => null,
        };
    }

    /// <summary>How many of the 200 the record completes, counted afresh.</summary>
    public static int GetCompletedAchievements()
    {
        int n = 0;
        for (int i = 0; i < Total; i++) if (IsCompleted((StringId)i)) n++;
        return n;
    }

    public static int GetTotalAchievements() => Total;
}
