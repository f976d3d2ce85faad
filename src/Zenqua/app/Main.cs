using System.Collections;
using Zenqua.Core;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.App;

/// <summary>The application controller: start-up, screens, modes and the handlers every button calls.</summary>
public sealed partial class Main : Behaviour, ILinkHandler
{
    public const float TimeToLaunchAds = 300.0f;

    /// <summary>Day 0 of the OLE automation date scale, used to force refreshes.</summary>
    public static readonly DateTime ZeroDate = new(1899, 12, 30, 0, 0, 0, DateTimeKind.Local);

    public Menu previousMenu;
    public Menu currentMenu;
    public Menu nextMenu;
    /// <summary>One screen object per <see cref="Menu"/> value; set with the scene.</summary>
    public SceneObject?[] Menus = new SceneObject?[(int)Menu.Count];
    public SpriteObject? Background;
    public BackgroundMaterial[] BackgroundMaterials = [];
    public Color4 BackgroundColor;
    public Color4[] BackgroundColorsList = [];
    public float AdsTime;
    public SceneObject? HintBonusNotification;
    public Label? HintBonusNotificationText;
    public float HintBonusTime;
    public int levelCount;
    public int screenWidth, screenHeight;
    public float screenRatio;
    public TaskHandle? userStatsRoutine;
    public DateTime updateUserStats = ZeroDate;
    public Color4 currentMultiColor;
    public float multiColorTime;
    public NewsContent WorldNews = new(), LocalNews = new(), BusinessNews = new(), TechnologyNews = new();
    public NewsContent EntertainmentNews = new(), SportsNews = new(), ScienceNews = new(), HealthNews = new();
    public Mode mode;
    public News news;
    public float deltaTime;
    public float slowUpdate = 1;
    public bool fromDeeplink;
    public int deeplinkIndex = -1;

    public override int StepOrder => StepOrders.Controller;
    public static Main Instance() => SceneSingleton<Main>.Get();

    Services S => Scene.Services;

    public static bool IsMuteVolume() => Persistent.Data.muteVolume;
    public static bool IsNoColor() => Persistent.Data.noColor;
    public static bool IsBatterySafeMode() => Persistent.Data.batterySafeMode;
    public static bool IsFilter() => Persistent.Data.filter;

    public Mode GetMode() => mode;
    public News GetNews() => news;
    public int GetLevelCount() => levelCount;
    public Menu GetPreviousMenu() => previousMenu;
    public Menu GetCurrentMenu() => currentMenu;
    public void SetPrevMenu(Menu menu) => previousMenu = menu;
    public SceneObject? GetMenu(Menu menu) => Menus[(int)menu];
    public bool IsTutorial() => mode == Mode.Tutorials && levelCount < Logic.NbrTutorialLevels;

    public bool IsInGame() =>
        (Menus[(int)Menu.Play]?.ActiveInHierarchy ?? false) || (Menus[(int)Menu.Tutorials]?.ActiveInHierarchy ?? false);

    public NewsContent GetNewsContent(News category) => category switch
    {
        News.World => WorldNews,
        News.Local => LocalNews,
        News.Business => BusinessNews,
        News.Technology => TechnologyNews,
        News.Entertainment => EntertainmentNews,
        News.Sports => SportsNews,
        News.Science => ScienceNews,
        _ => HealthNews,
    };

    // ---- life cycle ----

    public override void OnCreate()
    {
        S.Device.NeverSleep = true;
        Persistent.Load();
        userStatsRoutine = null;
        screenRatio = 1;
        currentMultiColor = Color4.Black;
        multiColorTime = 1;
        AdsTime = S.Random.Value() * 240f;
        BuildBackgroundColors();
    }

    public override void OnActivate()
    {
        mode = Mode.Tutorials;
        UpdateBatteryMode();
        AdsMenu.Initialize();
        Ads2Menu.PrefetchInterstitial();
        Ads2Menu.PrefetchRewardedAd();
    }

    public override void OnStart()
    {
        nextMenu = previousMenu = currentMenu = Menu.Count;
        levelCount = 0;
        screenWidth = screenHeight = 1;
        SelectMenu(Persistent.Data.langSelected ? Menu.Main : Menu.LocalizationMenu);
        if (HintBonusNotificationText != null) HintBonusNotificationText.Text = Localization.GetText(Localization.TextID.HintIcon);
        HintBonusNotification?.SetActive(false);
        HintBonusTime = 0;
    }

    public override void OnDeactivate()
    {
        Persistent.Save();
        if (userStatsRoutine != null) { userStatsRoutine.Stop(); userStatsRoutine = null; }
        Ads2Menu.ReleaseInterstitial();
    }

    /// <summary>A link opened on the device, delivered by the scene with this frame's other platform input.</summary>
    public void OnLink(IReadOnlyDictionary<string, string> query) => Instance_LinkActivated(query);

    /// <summary>The deep-link handler: decodes a message link into an inbox slot; its body comes with message links.</summary>
    public void Instance_LinkActivated(IReadOnlyDictionary<string, string> query)
    {
        _ = query;
    }

    /// <summary>Application paused or resumed: the record is saved on both.</summary>
    public void OnApplicationPause(bool paused)
    {
        _ = paused;
        Persistent.Save();
    }

    public void DisableSaving() => Persistent.ResetLoadedFlag();

    /// <summary>Checks the inbox for newly arrived messages; its body comes with the inbox.</summary>
    public void CheckForMails() => MailsChecked?.Invoke();

    /// <summary>Raised at each check, until the delivery clock itself has something to show.</summary>
    internal event Action? MailsChecked;

    /// <summary>Requests the statistics upload after a save wrote the record; throttled by the upload itself.</summary>
    public static void UploadStats()
    {
        // The report and its hourly gate come with the statistics upload.
    }

    public void StartTask(IEnumerator routine) => Scene.Tasks.Start(routine);
}
