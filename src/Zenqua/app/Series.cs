/*
 * Describes each game mode as one row of data and delegates, so that other code can look a mode up
 * and need not branch on it. Progression finds the row with Of, marks the level through MarkSolved
 * or Masks and then calls Next, which leads back into the matching Progression method. Configure
 * copies the board line and the hold flag of the rows into the model and the board when a scene is
 * wired. The rows are static and shared between scenes, so their delegates take the save record,
 * model or progression as arguments.
 */
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.News;
using Zenqua.Persistence;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.App;

/// <summary>The table of level series: one row per mode, one per news feed.</summary>
public static class Series
{
    /// <summary>
    /// Read anew at each call, because the list of news changes when a feed is loaded. An empty
    /// list gives 0, which NextNews treats as a feed that cannot be completed.
    /// </summary>
    static int NewsCount() => Math.Min(NewsFeed.AllNews.Count, Logic.NbrNewsLevels);

    /// <summary>
    /// Makes the row of a fixed level set. Next passes the row itself to NextOfSet, which reads
    /// Masks, Count and Generate from it, so those three must be present. Bonus is what makes the
    /// row count in CompleteSetCount.
    /// </summary>
    static LevelSeries Set(Mode mode, Func<Persistent, byte[]> masks, Action<Logic> generate, T glyph, T title, T bonus,
        Action<Persistent> tried, bool noDelta = false) => new()
    {
        Mode = mode,
        Masks = masks,
        Count = () => Logic.NbrCustomLevels,
        Generate = generate,
        Next = (p, s) => p.NextOfSet(s),
        Glyph = glyph,
        Title = title,
        Bonus = bonus,
        MarkTried = tried,
        ListScreen = Main.Menu.GameLevelSelection,
        BackScreen = Main.Menu.GameMode,
        Info = new Game.LevelLine(glyph, Logic.NbrCustomLevels, noDelta),
    };

    /// <summary>
    /// Makes the row of one news feed. Glyph and Title are found by adding the category's number to
    /// the World entry, so the icon and title entries of TextID must stand in the order of
    /// NewsCategory. The row has no Bonus and thus never counts as a complete set.
    /// </summary>
    static LevelSeries Feed(NewsCategory category) => new()
    {
        Mode = Mode.News,
        News = category,
        Masks = d => d.GetNews(category).Masks,
        Count = NewsCount,
        Generate = l => l.GenerateNews(),
        Next = (p, s) => p.NextNews(s),
        Glyph = T.WorldIcon + (int)category,
        Title = T.GameNewsWorldTitle + (int)category,
        ListScreen = Main.Menu.GameLevelSelection,
        BackScreen = Main.Menu.GameNews,
        List = ListKind.NewsDownload,
        Info = Game.HeadlineLine.Instance,
        HoldsSolvedBoard = true,
        OpenText = (_, level) =>
        {
            // A level outside the loaded list, a missing link or an address of another kind opens
            // nothing.
            if (level >= 0 && level < NewsFeed.AllNews.Count && NewsFeed.AllNews[level].link is { } link && IsWebAddress(link))
                Utilities.OpenURL(link);
        },
    };

    /// <summary>An article link is opened only as the absolute http or https address it is.</summary>
    static bool IsWebAddress(string link) =>
        Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Every row; the first row of a mode is its row outside the news.</summary>
    public static readonly LevelSeries[] All =
    [
        new()
        {
            // This row has neither Masks nor MarkSolved, so Progression.MarkSolved records nothing
            // for it; NextTutorial keeps the tutorialDone flag instead. The Quick and Timer rows
            // also go without a mark.
            Mode = Mode.Tutorials,
            Next = (p, _) => p.NextTutorial(),
            Glyph = T.GameModeIcon,
            ListScreen = Main.Menu.GameMode,
            Info = Game.InfoLine.None,
        },
        new()
        {
            Mode = Mode.Quick,
            Next = (p, _) => p.NextRun(),
            Glyph = T.GameModeIcon,
            ListScreen = Main.Menu.GameMode,
            Info = Game.ScoreLine.Instance,
        },
        Set(Mode.Easy, d => d.EasyLevelMasks, l => l.GenerateEasy(), T.EasyIcon, T.GameModeEasyTitle, T.HeartCompletedBonus,
            d => d.heartLevelTried = true),
        Set(Mode.TopHard, d => d.HardLevelMasks, l => l.GenerateHard(), T.TopHardIcon, T.GameModeHardTitle, T.TopHardCompletedBonus,
            d => d.levels500Tried = true),
        Set(Mode.HardNoDelta, d => d.HardcoreLevelMasks, l => l.GenerateHardcore(), T.HardNoDeltaIcon, T.GameModeHardcoreTitle,
            T.HardNoDeltaCompletedBonus, d => d.levels500Tried = true, noDelta: true),
        new()
        {
            Mode = Mode.Daily,
            Masks = d => d.DailyLevelMasks,
            Count = () => Logic.NbrDailyLevels,
            Generate = l => l.GenerateDaily(),
            Next = (p, s) => p.NextDaily(s),
            Glyph = T.DailyIcon,
            Title = T.GameModeDailyTitle,
            MarkTried = d => d.dailyLevelTried = true,
            ListScreen = Main.Menu.GameLevelSelection,
            BackScreen = Main.Menu.GameMode,
            List = ListKind.DailyCountdown,
            Info = new Game.LevelLine(T.DailyIcon, Logic.NbrDailyLevels, noDelta: false),
        },
        new()
        {
            Mode = Mode.Timer,
            Next = (p, _) => p.NextRun(),
            Glyph = T.GameModeIcon,
            ListScreen = Main.Menu.GameMode,
            Info = Game.TimerLine.Instance,
        },
        Feed(NewsCategory.World), Feed(NewsCategory.Local), Feed(NewsCategory.Business), Feed(NewsCategory.Technology),
        Feed(NewsCategory.Entertainment), Feed(NewsCategory.Sports), Feed(NewsCategory.Science), Feed(NewsCategory.Health),
        new()
        {
            Mode = Mode.Message,
            Generate = l => l.GenerateForMessage(),
            Next = (p, _) => p.NextMessage(),
            MarkSolved = (d, n) =>
            {
                // Messages carry a completed flag of their own in place of a bit mask; a number
                // outside the array is ignored.
                if (n >= 0 && n < d.messages.Length) d.messages[n].completed = true;
            },
            Glyph = T.MessagesIcon,
            ListScreen = Main.Menu.MessageMenu,
            BackScreen = Main.Menu.MessageMenu,
            Info = Game.MessageLine.Instance,
            HoldsSolvedBoard = true,
            RulesFirst = true,
            OpenText = (_, _) => Game.Instance().ExecuteWWWFromMessageIfNeeded(),
        },
    ];

    /// <summary>The row of a mode; for the news, the row of the feed (null for a feed without one).</summary>
    public static LevelSeries? Of(Mode mode, NewsCategory news = NewsCategory.World)
    {
        // The first match wins. A row without a feed matches whatever news value is passed, so a
        // category left in the play state does not disturb the other modes; a news row needs its
        // exact category.
        foreach (var s in All)
            if (s.Mode == mode && (s.News == null || s.News == news)) return s;
        // Progression takes null as nothing to mark and nowhere to move on to.
        return null;
    }

    /// <summary>The row of what the model plays now.</summary>
    public static LevelSeries? Of(PlayState state) => Of(state.Mode, state.News);

    /// <summary>How many level sets are wholly solved; each doubles a hint reward.</summary>
    public static int CompleteSetCount(Persistent data)
    {
        // Only the Easy, TopHard and HardNoDelta rows have a Bonus, so the result lies between 0
        // and 3; the daily batch and the feeds do not add to it.
        int n = 0;
        foreach (var s in All) if (s.Bonus != null && s.IsComplete(data)) n++;
        return n;
    }

    /// <summary>Gives the layers below what they read per mode: the board's line, the model's hold of a solved board.</summary>
    public static void Configure(Logic logic, Game? game)
    {
        // The eight news rows write to the same slot one after another, which works because Feed
        // gives them all the same line and flag. A feed with a different Info or hold would be
        // overwritten by the last one.
        foreach (var s in All)
        {
            logic.State.HoldsSolvedBoard[(int)s.Mode] = s.HoldsSolvedBoard;
            // Without a board only the model's flags are set.
            if (game != null) game.Lines[(int)s.Mode] = s.Info;
        }
    }
}
