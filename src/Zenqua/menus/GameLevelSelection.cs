/*
 * Runs the level list of the current series: its rows, its counter line, the filter and the play
 * button. OnActivate takes the mask and level count from the series and picks what the counter
 * shows; OnStep then builds the missing rows and drives either the daily countdown or the news
 * download. Rows are made only in BuildEntries, which continues from ofs up to nbr, so emptying
 * the list and setting ofs to 0 is enough to have it rebuilt on the next step. OnDeactivate stops
 * the download and clears the rows.
 */
using Zenqua.App;
using Zenqua.Core;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>
/// The level list of a series: completed marks, the progress counter, play-the-first-unfinished, the
/// filter of completed levels, the daily countdown and the news download's dots.
/// </summary>
public sealed class GameLevelSelection : Behaviour, IBackHandler
{
    public Label? Title, Back, Counter, Play, Filter;
    public SceneObject? FitlerButton;
    public ScrollView? scrollRect;
    public EntryTemplate UnfinishedTemplate = new();
    public EntryTemplate CompletedTemplate = new();
    public int counter;
    /// <summary>
    /// Index of the next level to consider for a row; it equals nbr once the list is built.
    /// </summary>
    public int ofs;
    /// <summary>
    /// Bit i is set when level i (from 0) is completed.
    /// </summary>
    public byte[] levelMask = [];
    public int nbr;
    public bool newsInitialized;
    /// <summary>
    /// Seconds gathered towards the next countdown refresh.
    /// </summary>
    public float textTimeUpdated;
    public TaskHandle? newsRoutine;
    public string titleText = "";
    readonly FlingScroll fling = new();
    /// <summary>The series listed.</summary>
    LevelSeries? series;
    /// <summary>
    /// The frame of Dots and the countdown second last put in the counter; -1 and long.MinValue
    /// match no real value, so the first one is always written.
    /// </summary>
    int dotsShown = -1;
    long countdownSecond = long.MinValue;
    /// <summary>
    /// Eight frames, played at eight a second by StepNews, so the dots grow and shrink once a
    /// second.
    /// </summary>
    static readonly string[] Dots = [".", "..", "...", "....", ".....", "....", "...", ".."];

    public override int StepOrder => StepOrders.Screen;
    public static GameLevelSelection Instance() => SceneSingleton<GameLevelSelection>.Get();

    public float deltaY { get => fling.deltaY; set => fling.deltaY = value; }
    public float lastY { get => fling.lastY; set => fling.lastY = value; }

    static string T(Localization.TextID id) => Localization.GetText(id);
    static Persistent Data => Persistent.Data;

    public override void OnCreate()
    {
        if (scrollRect != null) fling.Attach(scrollRect);
    }

    public override void OnStart()
    {
        if (Back != null) Back.Text = T(Localization.TextID.BackIcon);
        if (Play != null) Play.Text = T(Localization.TextID.PlayIcon);
        if (Filter != null) Filter.Text = T(Localization.TextID.FilterIcon);
    }

    public override void OnActivate()
    {
        Persistent.Save();
        counter = 0;
        ofs = 0;
        newsRoutine = null;
        // Starts at a full second so that the first step fills in the countdown instead of leaving
        // the counter empty for a second.
        textTimeUpdated = 1;
        countdownSecond = long.MinValue;
        dotsShown = -1;
        ResetContent();
        nbr = Logic.NbrCustomLevels;
        series = Main.Instance().CurrentSeries;
        if (series?.Masks != null)
        {
            levelMask = series.Masks(Data);
            // A news series is not counted here, because its headlines are known only after the
            // download; StepNews sets nbr then.
            if (series.List != ListKind.NewsDownload) nbr = series.Count();
        }
        series?.MarkTried?.Invoke(Data);
        if (series?.List == ListKind.NewsDownload)
        {
            nbr = 0;
            newsInitialized = false;
        }
        // Needs levelMask and nbr to be final for this activation, since it counts the set bits
        // below nbr.
        counter = CountCompleted();
        SetCounter(PlainCounter());
        if (series?.Title is { } title) titleText = T(title);
        if (series?.Bonus is { } bonus) SeriesCounter(series.CompletedCount(Data), series.IsComplete(Data), bonus);
        switch (series?.List)
        {
            case ListKind.DailyCountdown:
                SetCounter("");
                break;
            case ListKind.NewsDownload:
                var category = Main.Instance().GetNews();
                NewsFeed.ResetDownload();
                if (category >= 0 && category < NewsCategory.Count)
                {
                    string url = NewsFeed.GetNewsUrl(Scene.Services.Settings.NewsFeedBase, category, Data.lang);
                    newsRoutine = NewsFeed.StartNewsDownload(Scene, url, Main.Instance().GetNewsContent(category));
                }
                else
                {
                    // Without a valid category nothing is downloaded, so the wait is ended by
                    // hand; otherwise StepNews would show the dots for ever.
                    NewsFeed.downloadFinished = true;
                }
                break;
        }
        FitlerButton?.SetActive(counter > 0);
    }

    public override void OnDeactivate()
    {
        NewsFeed.StopDownload(newsRoutine);
        newsRoutine = null;
        scrollRect?.Clear();
    }

    int CountCompleted()
    {
        int c = 0;
        for (int i = 0; i < nbr; i++) if (Bitset.Get(levelMask, i)) c++;
        return c;
    }

    string PlainCounter()
    {
        string trophy = T(Localization.TextID.TrophyIcon);
        return trophy + "  " + counter + "/" + nbr + "  " + trophy;
    }

    void SeriesCounter(int done, bool complete, Localization.TextID bonus)
    {
        string trophy = T(Localization.TextID.TrophyIcon);
        // The fraction covers the listed levels, while the percentage takes the series' own
        // completed count out of NbrCustomLevels.
        string text = trophy + "  " + counter + "/" + nbr + " - " + ButtonScreen.Percent(done, Logic.NbrCustomLevels) + " " + trophy;
        if (complete) text += T(bonus);
        SetCounter(text);
    }

    void SetCounter(string text)
    {
        if (Counter != null) Counter.Text = text;
    }

    /// <summary>
    /// Drops the rows and the scroll movement. Setting ofs back matters as much as the clearing:
    /// left at nbr, BuildEntries would add nothing and the list would stay empty.
    /// </summary>
    public void ResetContent()
    {
        scrollRect?.Clear();
        ofs = 0;
        fling.Reset();
    }

    /// <summary>The back key.</summary>
    public void OnBack() => Main.Instance().OnBackMenuSelection();

    public override void OnStep()
    {
        var main = Main.Instance();
        ScreenTitle.Set(Title, titleText);
        float dt = Scene.Services.Clock.DeltaTime;
        fling.Step(dt);
        BuildEntries();
        ShowFilterState();
        if (series?.List == ListKind.DailyCountdown) StepDaily(dt);
        else if (series?.List == ListKind.NewsDownload) StepNews();
    }

    /// <summary>
    /// Adds all outstanding rows in one step. ofs moves on before the filter test, so a hidden
    /// level is passed over rather than tested again endlessly. Ids count from 0 and labels from 1:
    /// level index 4 gets Id 4 and shows "5".
    /// </summary>
    void BuildEntries()
    {
        if (scrollRect == null) return;
        bool filter = Main.IsFilter();
        while (ofs < nbr)
        {
            int i = ofs++;
            bool done = Bitset.Get(levelMask, i);
            if (done && filter) continue;
            var template = done ? CompletedTemplate : UnfinishedTemplate;
            var (button, name) = template.Instantiate(scrollRect, "Level" + (i + 1));
            name.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var item = button.AddBehaviour(new ListItemController { Id = i, Name = name });
            button.Clicked += item.OnPress;
        }
    }

    void StepDaily(float dt)
    {
        textTimeUpdated += dt;
        if (textTimeUpdated < 1) return;
        // Subtracting 1 instead of clearing keeps the remainder, so the refreshes don't drift:
        // 1.02 leaves 0.02 for the next second.
        textTimeUpdated -= 1;
        // Negative while lastPlayDate still lies ahead, which is the time left; zero or more means
        // the moment has come and the daily boards are renewed.
        var d = Scene.Services.WallClock.Now - Data.lastPlayDate;
        if (d >= TimeSpan.Zero)
        {
            Logic.Instance().UpdateDaily();
            ResetContent();
            counter = 0;
            d = TimeSpan.Zero;
        }
        // Floor also rounds negative times down, so -90.5 s counts as second -91. The label is
        // rewritten only when this number changes.
        long second = (long)Math.Floor(d.TotalSeconds);
        if (second == countdownSecond) return;
        countdownSecond = second;
        SetCounter(PlainCounter() + "        " + T(Localization.TextID.NextUpdateIcon) + "  " + VideoButton.Countdown(d) + "  " + T(Localization.TextID.RefreshIcon));
    }

    void StepNews()
    {
        if (!NewsFeed.downloadFinished)
        {
            // At 2.3 s since load this is floor(18.4) % 8 = 2, the frame "...".
            int p = (int)MathF.Floor(8 * Scene.Services.Clock.TimeSinceLoad) % 8;
            if (p != dotsShown) { dotsShown = p; SetCounter(Dots[p]); }
            return;
        }
        if (newsInitialized) return;
        // Makes the part below run once per activation, on the first step that finds the download
        // finished.
        newsInitialized = true;
        // Reconciling comes before counting, because nbr and counter must describe the headlines
        // as they stand afterwards.
        NewsFeed.ReconcileNews(Main.Instance().GetNews(), Data, Scene.Services.Random);
        nbr = series!.Count();
        counter = CountCompleted();
        // No answer and nothing kept: the place of the dots says the feed could not be reached, not "0/0".
        SetCounter(nbr == 0 && NewsFeed.unreachable ? Unreachable : PlainCounter());
    }

    /// <summary>No connection: the signal pictogram, struck out.</summary>
    public const string Unreachable = "\uF1EB  \uF00D";

    public void OnFindAndPlay()
    {
        var main = Main.Instance();
        // While the headlines download, and for a feed that brought none, there is nothing to play.
        if (series?.List == ListKind.NewsDownload && (!NewsFeed.downloadFinished || nbr == 0)) return;
        // Plays the first unfinished level, or level 0 when all nbr levels are completed.
        int first = Bitset.FirstClear(levelMask, nbr);
        main.OnClickCustomGames(first < nbr ? first : 0);
    }

    /// <summary>The filter button while solved levels are hidden: a check badge on it and the filter's own blue.</summary>
    public SceneObject? FilterOnBadge;
    public Color4 FilterOnColour = Color4.White, FilterOffColour = Color4.White;

    /// <summary>The filter button says whether it is on: badge, colour and its label.</summary>
    void ShowFilterState()
    {
        // The field is a plain SceneObject, and the colour and hover text need a Button; with
        // anything else, or null, nothing is shown.
        if (FitlerButton is not Button button) return;
        bool on = Main.IsFilter();
        FilterOnBadge?.SetActive(on);
        button.Color = on ? FilterOnColour : FilterOffColour;
        button.HoverText = on ? HoverLabels.FilterOn : HoverLabels.FilterOff;
    }

    /// <summary>
    /// Toggles the filter and rebuilds the list. BuildEntries reads the filter only while making
    /// rows, so the existing ones have to go for the change to show.
    /// </summary>
    public void OnReset()
    {
        Main.Instance().OnToggleFilter();
        ResetContent();
    }

    /// <summary>The listed entries in their order (tests and keyboard focus).</summary>
    internal IEnumerable<ListItemController> Entries()
    {
        if (scrollRect == null) yield break;
        foreach (var c in scrollRect.Content.Children)
            if (c.GetBehaviour<ListItemController>() is { } item) yield return item;
    }
}
