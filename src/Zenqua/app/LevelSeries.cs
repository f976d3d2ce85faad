using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Presentation;

namespace Zenqua.App;

/// <summary>What a level list shows beside its entries.</summary>
public enum ListKind
{
    /// <summary>The completed count and, for a level set, its share of all levels and its bonus.</summary>
    Counter,
    /// <summary>The count and the time to the next daily refresh.</summary>
    DailyCountdown,
    /// <summary>Dots while the feed downloads, then the count of its headlines.</summary>
    NewsDownload,
}

/// <summary>
/// One row of the series table: everything that differs between the ways of playing. A new mode or news
/// feed is a new row of <see cref="Series"/>.
/// </summary>
public sealed class LevelSeries
{
    public required Mode Mode { get; init; }
    /// <summary>The feed of a news row.</summary>
    public NewsCategory? News { get; init; }
    /// <summary>The solved marks in the record; null for runs without a list.</summary>
    public Func<Persistent, byte[]>? Masks { get; init; }
    /// <summary>How many levels the list offers.</summary>
    public Func<int> Count { get; init; } = () => 0;
    /// <summary>Lays out the level at the counter when it is picked from a list; null when picking lays out nothing.</summary>
    public Action<Logic>? Generate { get; init; }
    /// <summary>Moves on after a solved level.</summary>
    public required Action<Progression, LevelSeries> Next { get; init; }
    /// <summary>Marks the level at the counter solved; by default its bit in <see cref="Masks"/>.</summary>
    public Action<Persistent, int>? MarkSolved { get; init; }
    /// <summary>The pictogram of the way back to the series (in-game menu, level line).</summary>
    public required Localization.TextID Glyph { get; init; }
    /// <summary>The list's title.</summary>
    public Localization.TextID? Title { get; init; }
    /// <summary>The reward text of a complete set; the series is then one of the sets that double hint rewards.</summary>
    public Localization.TextID? Bonus { get; init; }
    /// <summary>Notes in the record that the series was opened once.</summary>
    public Action<Persistent>? MarkTried { get; init; }
    /// <summary>Where the in-game menu's way back leads.</summary>
    public required Main.Menu ListScreen { get; init; }
    /// <summary>Where back from the list leads; null: the screen before.</summary>
    public Main.Menu? BackScreen { get; init; }
    public ListKind List { get; init; } = ListKind.Counter;
    /// <summary>The board's information line.</summary>
    public required Game.InfoLine Info { get; init; }
    /// <summary>A solved board stays until the player moves on (the text modes).</summary>
    public bool HoldsSolvedBoard { get; init; }
    /// <summary>Every level opens on the rules page, not only the first.</summary>
    public bool RulesFirst { get; init; }
    /// <summary>What a tap on the solved board's text opens.</summary>
    public Action<LevelSeries, int>? OpenText { get; init; }

    /// <summary>Solved levels of the list in the record.</summary>
    public int CompletedCount(Persistent data) => Masks == null ? 0 : Bitset.Count(Masks(data));

    /// <summary>A level set of 500 wholly solved: its 63 bytes add up to 62 × 255 + 15.</summary>
    public bool IsComplete(Persistent data)
    {
        if (Masks == null) return false;
        int sum = 0;
        foreach (var b in Masks(data)) sum += b;
        return sum == 15825;
    }
}
