using Zenqua.Board;
using Zenqua.Core;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.App;

public sealed partial class Main
{
    /// <summary>Shows exactly one screen: the argument, or with <see cref="Menu.Count"/> the one already requested.</summary>
    public void SelectMenu(Menu menu)
    {
        if (menu != Menu.Count) nextMenu = menu;
        if (currentMenu != Menu.Ads && currentMenu != Menu.Adsense) previousMenu = currentMenu;
        currentMenu = nextMenu;
        for (int i = 0; i < Menus.Length; i++) Menus[i]?.SetActive(i == (int)currentMenu);
    }

    Menu Board => IsTutorial() ? Menu.Tutorials : Menu.Play;

    public void OnMainMenu() => nextMenu = Menu.Main;
    public void OnGameModeMenu() => nextMenu = Menu.GameMode;
    public void OnGameNewsMenu() => nextMenu = Menu.GameNews;
    public void OnCredits() => nextMenu = Menu.Credits;
    public void OnOptions() => nextMenu = Menu.Options;
    public void OnHowToPlay() => nextMenu = Menu.HowToPlay;
    public void OnWorldLeaderboardsMenu() => nextMenu = Menu.Leaderboards;
    public void OnLeaderboard() => nextMenu = Menu.Achievements;
    public void OnSocialMenu() => nextMenu = Menu.Social;
    public void OnStatsMenu() => nextMenu = Menu.Stats;
    public void OnMessageMenu() { nextMenu = Menu.MessageMenu; mode = Mode.Message; }
    public void OnWriteMessageMenu() { nextMenu = Menu.WriteMessage; mode = Mode.Message; }
    public void OnLocalizationMenu() => nextMenu = Menu.LocalizationMenu;

    public void OnPlayWithTutorial()
    {
        levelCount = 0;
        mode = Mode.Tutorials;
        nextMenu = Menu.HowToPlay;
        Logic.Instance().GenerateFirstLevel();
    }

    public void OnPlayQuick() => StartRun(Mode.Quick);
    public void OnPlayTimer() => StartRun(Mode.Timer);

    void StartRun(Mode runMode)
    {
        nextMenu = Menu.HowToPlay;
        levelCount = S.Random.Range(0, 3);
        mode = runMode;
        Logic.Instance().GenerateQuick(S.Random.Range(2, 4));
        Persistent.Data.quickLevelsTried = true;
    }

    void OpenList(Mode listMode) { nextMenu = Menu.GameLevelSelection; mode = listMode; }
    public void OnPlayEasy() => OpenList(Mode.Easy);
    public void OnPlayTopHard() => OpenList(Mode.TopHard);
    public void OnPlayHardNoDelta() => OpenList(Mode.HardNoDelta);
    public void OnPlayDaily() => OpenList(Mode.Daily);

    void OpenNews(News category) { OpenList(Mode.News); news = category; }
    public void OnPlayNewsWorlds() => OpenNews(News.World);
    public void OnPlayNewsLocal() => OpenNews(News.Local);
    public void OnPlayNewsBusiness() => OpenNews(News.Business);
    public void OnPlayNewsTechnology() => OpenNews(News.Technology);
    public void OnPlayNewsEntertainment() => OpenNews(News.Entertainment);
    public void OnPlayNewsSports() => OpenNews(News.Sports);
    public void OnPlayNewsScience() => OpenNews(News.Science);
    public void OnPlayNewsHealth() => OpenNews(News.Health);

    public void OnClickCustomGames(int level)
    {
        levelCount = level;
        nextMenu = level == 0 ? Menu.HowToPlay : Menu.Play;
        var logic = Logic.Instance();
        switch (mode)
        {
            case Mode.Easy: logic.GenerateEasy(); break;
            case Mode.TopHard: logic.GenerateHard(); break;
            case Mode.HardNoDelta: logic.GenerateHardcore(); break;
            case Mode.Daily: logic.GenerateDaily(); break;
            case Mode.News: logic.GenerateNews(); break;
            case Mode.Message:
                nextMenu = Menu.HowToPlay;
                logic.GenerateForMessage();
                break;
        }
    }

    public void OnBackMenu() => nextMenu = previousMenu;

    /// <summary>Back from the language or colour list: to the options once a language was chosen, else to the main menu.</summary>
    public void OnBackFromSettingsList() => nextMenu = Persistent.Data.langSelected ? Menu.Options : Menu.Main;

    public void OnBackToGame() => nextMenu = previousMenu == Menu.Options ? Menu.Options : Board;

    public void OnPlayConfigMenu()
    {
        var logic = Logic.Instance();
        if (!logic.IsCompleted()) nextMenu = Menu.PlayConfig;
        else if (mode == Mode.News || mode == Mode.Message) logic.nextRequested = true;
    }

    public void OnGameMenuBack()
    {
        switch (mode)
        {
            case Mode.Easy or Mode.TopHard or Mode.HardNoDelta or Mode.News: nextMenu = Menu.GameLevelSelection; break;
            case Mode.Daily: OnPlayDaily(); break;
            case Mode.Message: nextMenu = Menu.MessageMenu; break;
            default: nextMenu = Menu.GameMode; break;
        }
    }

    public void OnBackMenuSelection()
    {
        switch (mode)
        {
            case Mode.Easy or Mode.TopHard or Mode.HardNoDelta or Mode.Daily: nextMenu = Menu.GameMode; break;
            case Mode.News: OnGameNewsMenu(); break;
            case Mode.Message: nextMenu = Menu.MessageMenu; mode = Mode.Message; break;
            default: nextMenu = previousMenu; break;
        }
    }

    public void OnRefreshGame()
    {
        var logic = Logic.Instance();
        if (!IsTutorial()) logic.Shuffle();
        else logic.Reload();
        nextMenu = previousMenu is Menu.Ads or Menu.Adsense ? Board : previousMenu;
    }

    public void OnClickNews()
    {
        if (!Logic.Instance().IsCompleted()) return;
        if (mode == Mode.Message) Game.Instance().ExecuteWWWFromMessageIfNeeded();
        else if (mode == Mode.News && levelCount >= 0 && levelCount < NewsFeed.AllNews.Count)
        {
            var link = NewsFeed.AllNews[levelCount].link;
            if (link != null) Utilities.OpenURL(link);
        }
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
        if ((Localization.LangID)choice != data.lang)
            for (var c = News.World; c < News.Count; c++) GetNewsContent(c).UpdatedDate = ZeroDate;
        data.lang = (Localization.LangID)choice;
        if (!data.langSelected)
        {
            data.langSelected = true;
            SelectMenu(Menu.Main);
        }
        else nextMenu = Menu.Options;
    }
}
