using System.Globalization;
using System.Numerics;
using Zenqua.Achievements;
using Zenqua.Formats;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Toolkit;

namespace Zenqua.Community;

/// <summary>
/// The world leaderboard: downloads the leaderboard file at every visit and, once it is there, fills two
/// switchable lists four rows a frame: the world's completion rate of every achievement, and the 256 best
/// players with the player's own rank (read from the table, or estimated beyond it) at the top, in place
/// and at the bottom. Until the file is there the summary line shows running dots, and without a leaderboard
/// address a globe with a broken link.
/// </summary>
public sealed class WorldLeaderboardsMenu : Behaviour, IBackHandler
{
    public Label? Title, Back, Current, Toggle, realUserCount;
    public SceneObject? AchievementsSection, HighScoreSection;
    public ScrollView? scrollRect, scrollRectHighScore;
    public LeaderboardRowTemplate HeaderTemplate = new(), NotCompletedTemplate = new(), CompletedTemplate = new();
    public LeaderboardRowTemplate RowTemplate = new(), HighScoreHeaderTemplate = new();

    /// <summary>True while the achievements section is shown; kept between visits.</summary>
    public bool completedSection;
    /// <summary>The headers have been added for the current download.</summary>
    public bool leaderboardDownload;
    public int highScorePos;
    public AchievementsMenu.StringId achievementsPos;
    public int playerPos;
    public TaskHandle? downloadLeaderboardRoutine;

    readonly FlingScroll fling = new(), flingHighScore = new();
    uint playerId;
    string playerName = "";

    /// <summary>The waiting dots, one text per eighth of a second.</summary>
    static readonly string[] Dots = [".", "..", "...", "....", ".....", "....", "...", ".."];

    /// <summary>The pictogram's broken chain link, shown after the globe when no leaderboard address is set.</summary>
    public const string BrokenLinkGlyph = "\uF127";

    /// <summary>No leaderboard address is set (a release has none until one is configured): nothing is downloaded.</summary>
    public static bool NoServer => Localization.GetText(T.ScoreLink).Length == 0;

    /// <summary>What the summary line says instead of its dots when there is no server: a globe, its link broken.</summary>
    public static string NoServerText => Localization.GetText(T.WorldIcon) + "  " + BrokenLinkGlyph;

    public override int StepOrder => StepOrders.Screen;

    public float deltaY => fling.deltaY;
    public float deltaYHighScore => flingHighScore.deltaY;

    public override void OnCreate()
    {
        completedSection = false;
        if (scrollRect != null) fling.Attach(scrollRect);
        if (scrollRectHighScore != null) flingHighScore.Attach(scrollRectHighScore);
    }

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(T.CloseIcon);
        highScorePos = 0;
        achievementsPos = 0;
    }

    public override void OnActivate()
    {
        downloadLeaderboardRoutine = null;
        leaderboardDownload = false;
        scrollRect?.Clear();
        scrollRectHighScore?.Clear();
        fling.Reset();
        flingHighScore.Reset();
        highScorePos = 0;
        achievementsPos = 0;
        playerPos = 0;
        playerId = PlayerIdentity.GetPlayerId();
        playerName = PlayerIdentity.GetNameFromId(playerId);
        RefreshSection();
        Leaderboard.ResetDownload();
        if (NoServer) return;
        var services = Scene.Services;
        downloadLeaderboardRoutine = Scene.Tasks.Start(Leaderboard.DownloadLeaderboard(services.Web, Localization.GetText(T.ScoreLink), services.Settings.LeaderboardTimeout));
    }

    public override void OnDeactivate()
    {
        Leaderboard.StopDownload(downloadLeaderboardRoutine);
        downloadLeaderboardRoutine = null;
    }

    /// <summary>Bound to the section switch.</summary>
    public void OnToggleSection()
    {
        completedSection = !completedSection;
        RefreshSection();
    }

    void RefreshSection()
    {
        if (Toggle != null) Toggle.Text = Localization.GetText(completedSection ? T.CheckIcon : T.TrophyIcon);
        AchievementsSection?.SetActive(completedSection);
        HighScoreSection?.SetActive(!completedSection);
        UpdateSummary();
    }

    void UpdateSummary()
    {
        if (Current == null) return;
        if (completedSection)
        {
            int done = AchievementsMenu.GetCompletedAchievements(), total = AchievementsMenu.GetTotalAchievements();
            Current.Text = Localization.GetText(T.TrophyIcon) + "  " + Decimal(done) + " / " + Decimal(total) + " - "
                + AchievementsMenu.Percent(done / (float)total);
        }
        else
        {
            Current.Text = Localization.GetText(T.CheckIcon) + " x " + Decimal(Persistent.Data.NbrZenquaCompleted);
        }
    }

    /// <summary>Back was asked for; the application goes where back leads (the community screen).</summary>
    public event Action? BackRequested;

    public void OnBack() => BackRequested?.Invoke();

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(T.WorldLeaderboardTitle));
        if (Leaderboard.downloadFinished)
        {
            if (!leaderboardDownload)
            {
                AddAchievementsHeader();
                AddHighScoreHeader();
                UpdateSummary();
                leaderboardDownload = true;
            }
            for (int n = 0; n < 4; n++)
            {
                AddHighScore();
                AddAchievement();
            }
        }
        else if (Current != null)
        {
            Current.Text = NoServer ? NoServerText : Dots[(int)(Scene.Services.Clock.TimeSinceLoad * 8) % 8];
        }
        float dt = Scene.Services.Clock.DeltaTime;
        fling.Step(dt);
        flingHighScore.Step(dt);
    }

    void AddAchievementsHeader()
    {
        if (scrollRect == null) return;
        var row = HeaderTemplate.InstantiateWorldStats(scrollRect, "AchievementsHeader");
        row.Id = 0;
        row.Name!.Text = Localization.GetText(T.TrophyIcon);
        row.Completed!.Text = Localization.GetText(T.StatsIcon);
        row.WorldCompleted!.Text = Localization.GetText(T.WorldIcon);
    }

    void AddAchievement()
    {
        if (achievementsPos >= AchievementsMenu.StringId.COUNT || scrollRect == null || !Leaderboard.TryRead(out var file)) return;
        var k = achievementsPos++;
        int players = file.PlayerCount;
        int count = file.GetAchievementCount((int)k);
        bool done = AchievementsMenu.IsCompleted(k);
        var row = (done ? CompletedTemplate : NotCompletedTemplate).InstantiateWorldStats(scrollRect, "Achievement" + (int)k);
        row.Id = 0;
        row.Name!.Text = AchievementsMenu.GetString(k);
        row.Completed!.Text = Localization.GetText(done ? T.CheckSquareIcon : T.SquareIcon);
        row.WorldCompleted!.Text = AchievementsMenu.Percent(count / (float)(players == 0 ? 1 : players));
        row.Owner.LocalScale = Vector3.One;
    }

    /// <summary>The player's rank and the number of players, and the summary row at the top unless the player is first.</summary>
    void AddHighScoreHeader()
    {
        if (!Leaderboard.TryRead(out var file)) return;
        int completed = Persistent.Data.NbrZenquaCompleted;
        var rank = LeaderboardRank.Of(file, completed);
        if (realUserCount != null) realUserCount.Text = Localization.GetText(T.UsersIcon) + "\n" + Decimal(rank.ShownUsers);
        playerPos = rank.Position;
        if (playerPos != 0) AddPlayerRow(HighScoreHeaderTemplate, 0);
    }

    void AddHighScore()
    {
        if (highScorePos >= LeaderboardFile.RowCount || scrollRectHighScore == null || !Leaderboard.TryRead(out var file)) return;
        if (highScorePos == playerPos) AddPlayerRow(RowTemplate, playerPos);
        int i = highScorePos++;
        uint id = file.GetPlayerId(i);
        int score = file.GetScore(i);
        var platform = file.GetPlatform(i);
        // Rows the file holds for nobody (fewer than 256 players), whatever platform they name, are not shown.
        if (!(id == 0 && score == 0))
        {
            var row = RowTemplate.InstantiateHighScore(scrollRectHighScore, "HighScore" + i);
            row.Id = i;
            // The player appears under their own name only in the rows made from what this device knows.
            row.User!.Text = PlayerIdentity.GetNameFromId(id == playerId ? ~id : id);
            row.Position!.Text = "#" + Decimal(i + 1 + (i >= playerPos ? 1 : 0));
            row.Platform!.Text = PlayerIdentity.GetPlatformIcon((uint)platform);
            row.Score!.Text = Decimal(score) + " ";
            row.Owner.LocalScale = Vector3.One;
        }
        if (highScorePos == LeaderboardFile.RowCount) AddPlayerRow(HighScoreHeaderTemplate, playerPos);
    }

    void AddPlayerRow(LeaderboardRowTemplate template, int id)
    {
        if (scrollRectHighScore == null) return;
        var row = template.InstantiateHighScore(scrollRectHighScore, "Player");
        row.Id = id;
        row.User!.Text = "<b>" + Localization.GetText(T.StatsIcon) + "  " + playerName + "</b>";
        row.Position!.Text = "#" + Decimal(playerPos + 1);
        row.Platform!.Text = PlayerIdentity.GetCurrentPlatformIcon();
        row.Score!.Text = Decimal(Persistent.Data.NbrZenquaCompleted) + " ";
        row.Owner.LocalScale = Vector3.One;
    }

    /// <summary>The rows of the table list, top to bottom.</summary>
    internal IEnumerable<HighScoreController> HighScoreRows() => Rows<HighScoreController>(scrollRectHighScore);

    /// <summary>The rows of the achievements list, top to bottom.</summary>
    internal IEnumerable<WorldStatsController> AchievementRows() => Rows<WorldStatsController>(scrollRect);

    static IEnumerable<TRow> Rows<TRow>(ScrollView? view) where TRow : Behaviour
    {
        if (view == null) yield break;
        foreach (var c in view.Content.Children)
            if (c.GetBehaviour<TRow>() is { } row) yield return row;
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
