
namespace Zenqua.App;

public sealed partial class Main
{
    /// <summary>The screens; the value is also the index of the screen's object in <see cref="Menus"/>.</summary>
    public enum Menu
    {
        Main = 0,
        HowToPlay = 1,
        Play = 2,
        PlayConfig = 3,
        Tutorials = 4,
        GameMode = 5,
        Credits = 6,
        Options = 7,
        GameLevelSelection = 8,
        GameNews = 9,
        LocalizationMenu = 10,
        Logo = 11,
        Magic = 12,
        Ads = 14,
        TintColorMenu = 15,
        WriteMessage = 16,
        Achievements = 17,
        Social = 18,
        Stats = 19,
        Adsense = 20,
        Leaderboards = 21,
        MessageMenu = 23,
        Count = 24,
    }
}
