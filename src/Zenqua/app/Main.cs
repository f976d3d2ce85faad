using System.Collections;
using Zenqua.Community;
using Zenqua.Core;
using Zenqua.News;
using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.App;

/// <summary>The application controller: start-up, screens, modes and the handlers every button calls.</summary>
public sealed partial class Main : Behaviour, ILinkHandler, IMessageHost
{
    public const float TimeToLaunchAds = 300.0f;

    /// <summary>Day 0 of the OLE automation date scale, used to force refreshes.</summary>
    public static readonly DateTime ZeroDate = new(1899, 12, 30, 0, 0, 0, DateTimeKind.Local);

    /// <summary>One screen object per <see cref="Menu"/> value; set with the scene.</summary>
    public readonly SceneObject?[] Menus = new SceneObject?[(int)Menu.Count];
    public SpriteObject? Background;
    public BackgroundMaterial[] BackgroundMaterials = [];
    public Color4 BackgroundColor;
    public Color4[] BackgroundColorsList = [];
    public float AdsTime;
    public SceneObject? HintBonusNotification;
    public Label? HintBonusNotificationText;
    /// <summary>The copied-to-clipboard confirmation: shown while <see cref="ShareConfirmTime"/> runs.</summary>
    public Image? ShareConfirmation;
    public Label? ShareConfirmationText;
    public float HintBonusTime;
    public int screenWidth, screenHeight;
    public float screenRatio;
    public TaskHandle? userStatsRoutine;
    public DateTime updateUserStats = ZeroDate;
    /// <summary>The request of the last report sent in this run, which the exit waits for.</summary>
    WebRequest? userStatsRequest;
    /// <summary>A save wrote something that the hourly gate kept from the server; the exit sends it.</summary>
    bool userStatsHeldBack;
    public Color4 currentMultiColor;
    public float multiColorTime;
    /// <summary>The downloaded feed of each <see cref="NewsCategory"/>.</summary>
    public readonly NewsContent[] NewsContents = NewContents();
    public float deltaTime;
    public float slowUpdate = 1;
    public bool fromDeeplink;
    public int deeplinkIndex = -1;

    Navigator? navigator;
    Progression? progression;

    public override int StepOrder => StepOrders.Controller;
    public static Main Instance() => SceneSingleton<Main>.Get();

    /// <summary>Which screen is shown, requested and before.</summary>
    public Navigator Navigator => navigator ??= new Navigator(Menus);
    /// <summary>What follows a solved level.</summary>
    public Progression Progression => progression ??= new Progression(this, Logic);

    static Logic Logic => Logic.Instance();
    PlayState State => Logic.State;

    Services S => Scene.Services;

    public static bool IsMuteVolume() => Persistent.Data.muteVolume;
    public static bool IsNoColor() => Persistent.Data.noColor;
    public static bool IsBatterySafeMode() => Persistent.Data.batterySafeMode;
    public static bool IsFilter() => Persistent.Data.filter;

    public Mode GetMode() => State.Mode;
    public NewsCategory GetNews() => State.News;
    public int GetLevelCount() => State.LevelCount;
    public Menu GetPreviousMenu() => Navigator.Previous;
    public Menu GetCurrentMenu() => Navigator.Current;
    public SceneObject? GetMenu(Menu menu) => Navigator.Screen(menu);
    public bool IsTutorial() => State.IsTutorial;
    public bool IsInGame() => State.OnBoard;

    /// <summary>The row of the series being played.</summary>
    public LevelSeries? CurrentSeries => Series.Of(State);

    public NewsContent GetNewsContent(NewsCategory category) => NewsContents[(int)category];

    static NewsContent[] NewContents()
    {
        var contents = new NewsContent[(int)NewsCategory.Count];
        for (int i = 0; i < contents.Length; i++) contents[i] = new NewsContent();
        return contents;
    }

    // ---- life cycle ----

    public override void OnCreate()
    {
        S.Device.NeverSleep = true;
        // The table first: a new record sizes its quotation history to it.
        Messages.Quotes.LoadBundled();
        Persistent.Load();
        Persistent.Environment.AfterSave = UploadStats;
        userStatsRoutine = null;
        screenRatio = 1;
        currentMultiColor = Color4.Black;
        multiColorTime = 1;
        AdsTime = S.Random.Value() * 240f;
        BuildBackgroundColors();
    }

    public override void OnActivate()
    {
        State.Mode = Mode.Tutorials;
        UpdateBatteryMode();
    }

    public override void OnStart()
    {
        Navigator.Reset();
        State.LevelCount = 0;
        screenWidth = screenHeight = 1;
        SelectMenu(Persistent.Data.langSelected ? Menu.Main : Menu.LocalizationMenu);
        if (HintBonusNotificationText != null) HintBonusNotificationText.Text = Localization.GetText(Localization.TextID.HintIcon);
        HintBonusNotification?.SetActive(false);
        HintBonusTime = 0;
    }

    /// <summary>
    /// The game closes: the record is saved, what the hourly gate held back is reported, and the report's answer
    /// is waited for a short while, since the frames that would have seen it through have stopped.
    /// </summary>
    public override void OnDeactivate()
    {
        Persistent.Save();
        if (userStatsHeldBack) SendUserStats(atExit: true);
        // A report sent just now marks the record (firstStats): no later save would write that.
        Persistent.Save();
        if (userStatsRoutine != null) { userStatsRoutine.Stop(); userStatsRoutine = null; }
        if (userStatsRequest is { IsDone: false } pending) UserStats.AwaitAtExit(pending, UserStats.ExitWait, S.Diagnostics);
        userStatsRequest = null;
    }

    /// <summary>A link opened on the device, delivered by the scene with this frame's other platform input.</summary>
    public void OnLink(IReadOnlyDictionary<string, string> query) => Instance_LinkActivated(query);

    /// <summary>Seconds at most that an opened link adds to the advertisement clock.</summary>
    public const float LinkAdsSeconds = 150;

    /// <summary>
    /// The deep-link handler: the raw "q" value of a link becomes an inbox message, and the one-second tick opens
    /// its puzzle from the main menu. Every link is untrusted: one that fails a check changes nothing.
    /// </summary>
    public void Instance_LinkActivated(IReadOnlyDictionary<string, string> query)
    {
        AdsTime += S.Random.Range(0, (int)LinkAdsSeconds + 1);
        if (!query.TryGetValue("q", out var q) || q == null) return;
        int slot = TakeCode(q);
        if (slot < 0) return;
        S.Diagnostics.Log("message link: taken into slot " + slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
        fromDeeplink = true;
        deeplinkIndex = slot;
    }

    /// <summary>Takes in the message of a whole link (page address or zenqua: URI): its slot, or −1 when ignored.</summary>
    public int TakeLink(string? link)
    {
        if (link == null || link.Length > Messages.MessageLink.MaxLinkLength) return -1;
        var q = Messages.MessageLink.QueryValue(link);
        return q == null ? -1 : TakeCode(q);
    }

    int TakeCode(string q)
    {
        if (!Persistent.IsLoaded()) return -1;
        var message = Messages.MessageLink.DecodeCode(q);
        return message == null ? -1 : Messages.Inbox.AddMessage(Persistent.Data, message, S.WallClock.Now);
    }

    /// <summary>Application paused or resumed: the record is saved on both.</summary>
    public void OnApplicationPause(bool paused)
    {
        _ = paused;
        Persistent.Save();
    }

    public void DisableSaving() => Persistent.ResetLoadedFlag();

    /// <summary>The delivery clock, run by the one-second tick on the menus: quotations arrive over time.</summary>
    public void CheckForMails() =>
        Messages.MailDelivery.CheckForMails(Persistent.IsLoaded() ? Persistent.Data : null, S.WallClock.Now, S.Clock.TimeSinceLoad,
            S.Random, RandomName, mailSound ??= () => Audio.Instance().OnEmail());

    // Made once: the tick runs every second and allocates nothing.
    Action? mailSound;

    /// <summary>The sender of a quotation without author: a random player name.</summary>
    public Func<string> RandomName = Community.PlayerIdentity.GetRandomName;

    /// <summary>Requests the statistics upload after a save wrote the record; throttled by the upload itself.</summary>
    public static void UploadStats()
    {
        if (Scene.Current?.Find<Main>() is { } main) main.SendUserStats();
    }

    /// <summary>
    /// Sends the report unless one went less than an hour ago in this run. The hour is used up before anything
    /// is sent, so a failed upload waits too. A report the hour holds back is owed, and the exit sends it
    /// (<paramref name="atExit"/>): the last levels of a run reach the server even when a report went
    /// earlier in the same hour. Without a statistics address nothing is built or sent.
    /// </summary>
    void SendUserStats(bool atExit = false)
    {
        string link = Localization.GetText(Localization.TextID.UserStatsLink);
        if (link.Length == 0) return;
        var now = S.WallClock.Now;
        if ((now - updateUserStats).TotalHours <= 1.0 && !atExit)
        {
            userStatsHeldBack = true;
            return;
        }
        userStatsHeldBack = false;
        updateUserStats = now;
        var data = Persistent.Data;
        var report = UserStats.BuildReport(data, S.Random, PlayerIdentity.GetPlayerId());
        data.firstStats = true;
        string url = UserStats.Address(link, report, PlayerIdentity.GetCurrentPlatformId());
        userStatsRequest = UserStats.Send(S.Web, url, S.Settings.StatsTimeout);
        userStatsRoutine = Scene.Tasks.Start(UserStats.Upload(userStatsRequest, S.Diagnostics));
    }

    public void StartTask(IEnumerator routine) => Scene.Tasks.Start(routine);
}
