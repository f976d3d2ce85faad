using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.App;

public sealed partial class Main
{
    /// <summary>Shows exactly one screen: the argument, or with <see cref="Menu.Count"/> the one already requested.</summary>
    public void SelectMenu(Menu menu) => Navigator.Show(menu);

    Menu Board => IsTutorial() ? Menu.Tutorials : Menu.Play;
    void Go(Menu menu)
    {
        // The rules page shown before a level leads to the board; only the help button names a way back.
        if (menu == Menu.HowToPlay) helpReturn = Menu.Count;
        Navigator.Request(menu);
    }

    // The screen the help button was pressed on, which the rules page returns to; Count for the board.
    Menu helpReturn = Menu.Count;

    public void OnMainMenu() => Go(Menu.Main);
    public void OnGameModeMenu() => Go(Menu.GameMode);
    public void OnGameNewsMenu() => Go(Menu.GameNews);
    public void OnCredits() => Go(Menu.Credits);
    public void OnOptions() => Go(Menu.Options);
    /// <summary>The rules from the help button: they return to the screen they were opened from (from the in-game menu, to the board).</summary>
    public void OnHowToPlay()
    {
        Go(Menu.HowToPlay);
        if (Navigator.Current is not (Menu.PlayConfig or Menu.HowToPlay)) helpReturn = Navigator.Current;
    }
    public void OnWorldLeaderboardsMenu() => Go(Menu.Leaderboards);
    public void OnLeaderboard() => Go(Menu.Achievements);
    public void OnSocialMenu() => Go(Menu.Social);
    public void OnStatsMenu() => Go(Menu.Stats);
    public void OnMessageMenu() { Go(Menu.MessageMenu); State.Mode = Mode.Message; }
    public void OnWriteMessageMenu() { Go(Menu.WriteMessage); State.Mode = Mode.Message; }
    public void OnLocalizationMenu() => Go(Menu.LocalizationMenu);

    public void OnPlayWithTutorial()
    {
        // A tutorial left part-way goes on at the level reached, on its board; from its start the rules come first.
        if (State.TutorialReached is > 0 and < Logic.NbrTutorialLevels)
        {
            OnPlayTutorialLevel(State.TutorialReached);
            return;
        }
        State.LevelCount = 0;
        State.Mode = Mode.Tutorials;
        Go(Menu.HowToPlay);
        Logic.GenerateFirstLevel();
    }

    /// <summary>Starts the tutorial at one of its levels (0–9), straight on its board: for scripts and tests.</summary>
    public void OnPlayTutorialLevel(int level)
    {
        State.LevelCount = Math.Clamp(level, 0, Logic.NbrTutorialLevels - 1);
        State.TutorialReached = State.LevelCount;
        State.Mode = Mode.Tutorials;
        Go(Menu.Tutorials);
        Logic.GenerateTutorialLevel(State.LevelCount);
    }

    public void OnPlayQuick() => StartRun(Mode.Quick);
    public void OnPlayTimer() => StartRun(Mode.Timer);

    void StartRun(Mode runMode)
    {
        Go(Menu.HowToPlay);
        State.LevelCount = S.Random.Range(0, 3);
        State.Mode = runMode;
        Logic.GenerateQuick(S.Random.Range(2, 4));
        Persistent.Data.quickLevelsTried = true;
    }

    /// <summary>Opens the list of a series: a mode's, or with a feed, the news list of that feed.</summary>
    public void OpenList(Mode listMode, NewsCategory? feed = null)
    {
        Go(Menu.GameLevelSelection);
        State.Mode = listMode;
        if (feed is { } category) State.News = category;
    }

    public void OnPlayEasy() => OpenList(Mode.Easy);
    public void OnPlayTopHard() => OpenList(Mode.TopHard);
    public void OnPlayHardNoDelta() => OpenList(Mode.HardNoDelta);
    public void OnPlayDaily() => OpenList(Mode.Daily);

    /// <summary>Plays a level of the current series: the rules page first for its first level (every level of some series).</summary>
    public void OnClickCustomGames(int level)
    {
        State.LevelCount = level;
        var series = CurrentSeries;
        Go(level == 0 || (series?.RulesFirst ?? false) ? Menu.HowToPlay : Menu.Play);
        series?.Generate?.Invoke(Logic);
    }

    public void OnBackMenu() => Navigator.RequestPrevious();

    /// <summary>Back from the language or colour list: to the options once a language was chosen, else to the main menu.</summary>
    public void OnBackFromSettingsList() => Go(Persistent.Data.langSelected ? Menu.Options : Menu.Main);

    public void OnBackToGame()
    {
        var back = helpReturn;
        helpReturn = Menu.Count;
        if (Navigator.Current == Menu.HowToPlay && back != Menu.Count) Go(back);
        else Go(Navigator.Previous == Menu.Options ? Menu.Options : Board);
    }

    // A swap to take back (−1) or do again (+1) once the board is shown again.
    int pendingHistoryStep;

    /// <summary>The in-game menu's undo: back to the board, where the last swap is taken back as Ctrl+Z would.</summary>
    public void OnUndoFromMenu() { pendingHistoryStep = -1; Go(Board); }

    /// <summary>The in-game menu's redo: back to the board, where the undone swap is done again.</summary>
    public void OnRedoFromMenu() { pendingHistoryStep = 1; Go(Board); }

    /// <summary>Called as a screen is entered: the board carries out an undo or redo asked for from its menu.</summary>
    public void AfterEntering(Menu menu)
    {
        // The write screen is the inbox's own: back from the inbox goes where the inbox was opened from before it.
        if (menu == Menu.MessageMenu && Navigator.Previous != Menu.WriteMessage) inboxFrom = Navigator.Previous;
        int step = pendingHistoryStep;
        pendingHistoryStep = 0;
        if (menu != Board || step == 0) return;
        if (step < 0) Logic.Undo();
        else Logic.Redo();
    }

    public void OnPlayConfigMenu()
    {
        var logic = Logic;
        if (!logic.IsCompleted()) Go(Menu.PlayConfig);
        else if (State.HoldsSolved) logic.RequestNext();
    }

    /// <summary>Back over the board: from the hint picker to the board, else the in-game menu.</summary>
    public void OnBackOverBoard()
    {
        if (Navigator.Current == Menu.Magic) OnBackToGame();
        else OnPlayConfigMenu();
    }

    public void OnGameMenuBack() => Go(CurrentSeries?.ListScreen ?? Menu.GameMode);

    /// <summary>Back from a list: where the series says, else the screen before.</summary>
    public void OnBackMenuSelection()
    {
        if (CurrentSeries?.BackScreen is { } back) Go(back);
        else Navigator.RequestPrevious();
    }

    public void OnRefreshGame()
    {
        var logic = Logic;
        if (!IsTutorial()) logic.Shuffle();
        else logic.Reload();
        var previous = Navigator.Previous;
        Go(previous is Menu.Ads or Menu.Adsense ? Board : previous);
    }

    /// <summary>A tap on a solved board's text: the series opens what it links to.</summary>
    public void OnClickNews()
    {
        if (!Logic.IsCompleted()) return;
        if (CurrentSeries is { OpenText: { } open } series) open(series, State.LevelCount);
    }

    public void OnQuit() => S.Device.Quit();

    public void OnWebsite() => Utilities.OpenURL("https://" + Localization.GetText(Localization.TextID.Website));
    public void OnStore() => Utilities.OpenURL(Localization.GetText(Localization.TextID.GooglePlayLink));

    public void OnEmail()
    {
        string subject = "[" + Localization.GetText(Localization.TextID.CreditsTitle) + " - " + S.Device.PlatformName + " - "
            + S.Device.EngineVersion + "/" + S.Device.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        Utilities.OpenMail(S.Settings.SupportEmail, Utilities.EscapeURL(subject), Utilities.EscapeURL(""));
    }

    /// <summary>On the desktop, sharing the game copies its store text to the clipboard.</summary>
    public void OnShare() => Scene.Tasks.Start(ShareDesktop());

    System.Collections.IEnumerator ShareDesktop()
    {
        yield return EndOfFrame.Instance;
        S.Clipboard.SetText(Localization.GetText(Localization.TextID.TitleLink) + " " + Localization.GetText(Localization.TextID.GooglePlayLink));
        ShareConfirmTime = 1.5f;
    }

    /// <summary>Seconds left of the copied-to-clipboard confirmation glyph.</summary>
    public float ShareConfirmTime { get; set; }

    // ---- language ----

    public void OnSelectLanguage(int choice)
    {
        var data = Persistent.Data;
        if ((LangID)choice != data.lang)
            foreach (var content in NewsContents) content.UpdatedDate = ZeroDate;
        data.lang = (LangID)choice;
        if (!data.langSelected)
        {
            data.langSelected = true;
            SelectMenu(Menu.Main);
        }
        else
        {
            Go(Menu.Options);
        }
    }
}
