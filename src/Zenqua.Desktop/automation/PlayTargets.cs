using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.Desktop.Automation;

/// <summary>
/// One mode or screen that <c>--play</c> opens: its name on the command line, the highest level number it takes
/// (0: none), and what it opens once the game is up, given the level (1 when none was named) and the news category.
/// </summary>
public sealed record PlayTarget(string Name, int Levels, Action<Main, int, NewsCategory> Open);

/// <summary>The table of <c>--play</c>: the command line checks its arguments against it, the game opens its rows.</summary>
public static class PlayTargets
{
    static Action<Main, int, NewsCategory> Level(Action<Main> mode) => (main, level, _) =>
    {
        mode(main);
        main.OnClickCustomGames(level - 1);
    };

    public static readonly PlayTarget[] All =
    [
        new("tutorial", Logic.NbrTutorialLevels, (main, level, _) => main.OnPlayTutorialLevel(level - 1)),
        new("quick", 0, (main, _, _) => main.OnPlayQuick()),
        new("timer", 0, (main, _, _) => main.OnPlayTimer()),
        new("easy", Logic.NbrCustomLevels, Level(main => main.OnPlayEasy())),
        new("tophard", Logic.NbrCustomLevels, Level(main => main.OnPlayTopHard())),
        new("hardnodelta", Logic.NbrCustomLevels, Level(main => main.OnPlayHardNoDelta())),
        new("daily", Logic.NbrDailyLevels, Level(main => main.OnPlayDaily())),
        new("news", 0, (main, _, news) => main.OpenList(Mode.News, news)),
        new("achievements", 0, (main, _, _) => main.OnLeaderboard()),
        new("community", 0, (main, _, _) => main.OnSocialMenu()),
        new("leaderboard", 0, (main, _, _) => main.OnWorldLeaderboardsMenu()),
        new("inbox", 0, (main, _, _) => main.OnMessageMenu()),
        new("write", 0, (main, _, _) => main.OnWriteMessageMenu()),
    ];

    public static PlayTarget? Find(string? name) => Array.Find(All, t => t.Name == name);
}
