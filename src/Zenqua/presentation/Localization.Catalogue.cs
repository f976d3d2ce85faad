/*
 * Holds the texts the game looks up by TextID: screen titles, single pictograms, tutorial
 * counters, the credits and the configured addresses. A static initializer runs BuildCatalogue
 * once, which writes the fixed texts into a new array and then passes that array to FillSettings
 * for the entries that come from Settings. The website alone goes through HostOnly on the way.
 * HoverLabels depends on these strings too, because it finds a button's label by the pictogram
 * shown, so changing an icon here also changes the key of that lookup.
 */
using Zenqua.Platform;

namespace Zenqua.Presentation;

public sealed partial class Localization
{
    /// <summary>
    /// The catalogue, one text per <see cref="TextID"/>, built once with the default settings and never changed;
    /// each scene reads a copy with its own addresses (<see cref="ApplySettings"/>).
    /// Unused numbers hold an empty text.
    /// </summary>
    static readonly string[] english = BuildCatalogue(Settings.Defaults());

    /// <summary>
    /// The credits shown on the credits screen: four blocks separated by an empty line, each a heading of
    /// pictograms in brackets (code, pictures, sound, thanks) followed by one name per line.
    /// </summary>
    const string Credits =
        "[\uF121]\n" +
        "Ilse Varnholt\n" +
        "Tomasz Brenneval\n" +
        "Aurelio Quintbeck\n" +
        "\n" +
        "[\uF1FC \uF03E]\n" +
        "Noor Delacampe\n" +
        "Yuki Ardenmoor\n" +
        "\n" +
        "[\uF001]\n" +
        "Brann Sollivar\n" +
        "Maëlle Korsgaard\n" +
        "\n" +
        "[\uF004 \uF0C0]\n" +
        "Pell Haverstrom\n" +
        "Odile Brasquet\n" +
        "Ferran Mikkelstad";

    /// <summary>
    /// Returns a new array on each call, so a caller can alter its result without touching the
    /// shared table. Entries are written by enum index, not by position, so the assignments may
    /// stand in any order as long as each TextID is assigned once; a second assignment would
    /// silently replace the first.
    /// </summary>
    static string[] BuildCatalogue(Settings settings)
    {
        // COUNT has to stay above every TextID used below, or the write throws
        // IndexOutOfRangeException. HoverLabels sizes its own table by the same COUNT, which lets
        // one number index both.
        var t = new string[(int)TextID.COUNT];
        // A new string array holds nulls. Filling it first gives every unassigned TextID an empty
        // text, which readers can measure or draw without a null check.
        Array.Fill(t, string.Empty);

        // \u2206 is INCREMENT (∆), an ordinary character; \uF0xx–\uF2xx are the icon font's pictograms.
        t[(int)TextID.GameTitle] = "\u2206 Zenqua \u2206";
        // The titles from here to WorldLeaderboardTitle put one pictogram on both sides of the
        // name. Many repeat the glyph of the matching icon entry, here that of GameModeIcon, as
        // separate literals, so a changed icon must be changed in both places.
        t[(int)TextID.GameModeTitle] = "\uF11B Zenqua \uF11B";
        t[(int)TextID.GameConfigTitle] = "\uF00A Zenqua \uF00A";
        t[(int)TextID.OptionsTitle] = "\uF013 Zenqua \uF013";
        t[(int)TextID.HowToPlay] = "\uF19D Zenqua \uF19D";
        t[(int)TextID.GameModeEasyTitle] = "\uF004 Zenqua \uF004";
        t[(int)TextID.GameModeHardTitle] = "\uF219 Zenqua \uF219";
        t[(int)TextID.GameModeHardcoreTitle] = "\uF135 Zenqua \uF135";
        t[(int)TextID.GameModeDailyTitle] = "\uF073 Zenqua \uF073";
        t[(int)TextID.GameNewsTitle] = "\uF1EA Zenqua \uF1EA";
        t[(int)TextID.GameNewsWorldTitle] = "\uF0AC Zenqua \uF0AC";
        t[(int)TextID.GameNewsLocalTitle] = "\uF041 Zenqua \uF041";
        t[(int)TextID.GameNewsBusinessTitle] = "\uF201 Zenqua \uF201";
        t[(int)TextID.GameNewsTechnologyTitle] = "\uF10B Zenqua \uF10B";
        t[(int)TextID.GameNewsEntertainmentTitle] = "\uF0F4 Zenqua \uF0F4";
        t[(int)TextID.GameNewsSportsTitle] = "\uF1E3 Zenqua \uF1E3";
        t[(int)TextID.GameNewsScienceTitle] = "\uF0C3 Zenqua \uF0C3";
        t[(int)TextID.GameNewsHealthTitle] = "\uF21E Zenqua \uF21E";
        t[(int)TextID.GameLanguageTitle] = "\uF1AB Zenqua \uF1AB";
        t[(int)TextID.GameTintColorTitle] = "\uF043 Zenqua \uF043";
        t[(int)TextID.WriteMessageTitle] = "\uF003 Zenqua \uF003";
        t[(int)TextID.AchievementsTitle] = "\uF091 Zenqua \uF091";
        t[(int)TextID.SocialTitle] = "\uF0C0 Zenqua \uF0C0";
        t[(int)TextID.StatsTitle] = "\uF007 Zenqua \uF007";
        t[(int)TextID.WorldLeaderboardTitle] = "\uF080 Zenqua \uF080";
        t[(int)TextID.CreditsTitle] = "Zenqua (" + GameVersion.Text + ")";
        t[(int)TextID.PlayVideoAds] = "\uF06E \uF008 = +1 \uF0D0";
        t[(int)TextID.PlayVideoAds2x] = "\uF06E \uF008 = +2 \uF0D0";
        t[(int)TextID.HeartCompletedBonus] = "   =  200% x \uF0D0";
        t[(int)TextID.TopHardCompletedBonus] = "   =  200% x \uF0D0";
        t[(int)TextID.HardNoDeltaCompletedBonus] = "   =  200% x \uF0D0";
        // The TextID counts from 0 and the text from 1, so TutorialLevel0 reads 1/10 and
        // TutorialLevel9 reads 10/10. The total is written into all ten texts and has to be edited
        // in each if the number of levels changes.
        t[(int)TextID.TutorialLevel0] = "\uF19D  (1/10)  \uF19D";
        t[(int)TextID.TutorialLevel1] = "\uF19D  (2/10)  \uF19D";
        t[(int)TextID.TutorialLevel2] = "\uF19D  (3/10)  \uF19D";
        t[(int)TextID.TutorialLevel3] = "\uF19D  (4/10)  \uF19D";
        t[(int)TextID.TutorialLevel4] = "\uF19D  (5/10)  \uF19D";
        t[(int)TextID.TutorialLevel5] = "\uF19D  (6/10)  \uF19D";
        t[(int)TextID.TutorialLevel6] = "\uF19D  (7/10)  \uF19D";
        t[(int)TextID.TutorialLevel7] = "\uF19D  (8/10)  \uF19D";
        t[(int)TextID.TutorialLevel8] = "\uF19D  (9/10)  \uF19D";
        t[(int)TextID.TutorialLevel9] = "\uF19D  (10/10)  \uF19D";
        t[(int)TextID.CloseIcon] = "\uF00D";
        t[(int)TextID.MenuIcon] = "\uF00A";
        t[(int)TextID.HomeIcon] = "\uF015";
        t[(int)TextID.RefreshIcon] = "\uF021";
        t[(int)TextID.VolumeOnIcon] = "\uF028";
        t[(int)TextID.VolumeOffIcon] = "\uF026";
        t[(int)TextID.BatteryHighIcon] = "\uF240";
        t[(int)TextID.BatteryLowIcon] = "\uF243";
        t[(int)TextID.InfoIcon] = "\uF12A";
        t[(int)TextID.PlayIcon] = "\uF04B";
        t[(int)TextID.QuickIcon] = "\uF0E7";
        t[(int)TextID.MessagesIcon] = "\uF003";
        t[(int)TextID.QuitIcon] = "\uF011";
        t[(int)TextID.FriendsIcon] = "\uF0C0";
        t[(int)TextID.OptionsIcon] = "\uF013";
        t[(int)TextID.HelpIcon] = "\uF128";
        t[(int)TextID.ShareIcon] = "\uF1E0";
        t[(int)TextID.HintIcon] = "\uF0D0";
        t[(int)TextID.TutorialsIcon] = "\uF19D";
        t[(int)TextID.StoreIcon] = "\uF005";
        t[(int)TextID.HardNoDeltaIcon] = "\uF135";
        t[(int)TextID.TopHardIcon] = "\uF219";
        t[(int)TextID.EmailIcon] = "\uF040";
        t[(int)TextID.EyeOnIcon] = "\uF06E";
        t[(int)TextID.EyeOffIcon] = "\uF070";
        t[(int)TextID.LanguageIcon] = "\uF1AB";
        t[(int)TextID.FilterIcon] = "\uF0B0";
        t[(int)TextID.BackIcon] = "\uF060";
        t[(int)TextID.EasyIcon] = "\uF004";
        t[(int)TextID.DailyIcon] = "\uF073";
        t[(int)TextID.NextUpdateIcon] = "\uF017";
        // NextUpdateIcon has the same glyph, but only TimerIcon has a hover label, so a lookup by
        // this glyph gives the timer's label whichever entry supplied it.
        t[(int)TextID.TimerIcon] = "\uF017";
        t[(int)TextID.NewsIcon] = "\uF1EA";
        t[(int)TextID.GameModeIcon] = "\uF11B";
        t[(int)TextID.WorldIcon] = "\uF0AC";
        t[(int)TextID.LocalIcon] = "\uF041";
        t[(int)TextID.BusinessIcon] = "\uF201";
        t[(int)TextID.TechnologyIcon] = "\uF10B";
        t[(int)TextID.EntertainmentIcon] = "\uF0F4";
        t[(int)TextID.SportsIcon] = "\uF1E3";
        t[(int)TextID.ScienceIcon] = "\uF0C3";
        t[(int)TextID.HealthIcon] = "\uF21E";
        // Two pictograms in one text. HoverLabels compares whole strings, so this never matches
        // the entry for MovieIcon, which is the second glyph alone.
        t[(int)TextID.AdsIcon] = "\uF05E \uF008";
        t[(int)TextID.MovieIcon] = "\uF008";
        t[(int)TextID.CheckIcon] = "\uF00C";
        t[(int)TextID.TintIcon] = "\uF043";
        t[(int)TextID.WriteTextIcon] = "\uF044";
        t[(int)TextID.TrophyIcon] = "\uF091";
        t[(int)TextID.CheckSquareIcon] = "\uF046";
        t[(int)TextID.SquareIcon] = "\uF096";
        t[(int)TextID.HourGlass] = "\uF252";
        t[(int)TextID.Zenqua] = "\u2206";
        t[(int)TextID.StatsIcon] = "\uF007";
        t[(int)TextID.SentIcon] = "\uF2B7";
        t[(int)TextID.WorldStats] = "\uF080";
        t[(int)TextID.AchievementBlockCompleted] = "\uF046 (\uF0D0)";
        t[(int)TextID.AchievementEasyLevelsCompleted] = "\uF046 (200% x \uF0D0)";
        t[(int)TextID.AchievementHardLevelsCompleted] = "\uF046 (200% x \uF0D0)";
        t[(int)TextID.AchievementHarcoreLevelsCompleted] = "\uF046 (200% x \uF0D0)";
        // Plain text in spite of the name, so it is set here and not from the settings.
        t[(int)TextID.TitleLink] = "Zenqua";
        t[(int)TextID.WindowsIcon] = "\uF17A";
        t[(int)TextID.MacIcon] = "\uF108";
        t[(int)TextID.AndroidIcon] = "\uF17B";
        t[(int)TextID.AmazonIcon] = "\uF270";
        t[(int)TextID.AppleIcon] = "\uF179";
        t[(int)TextID.LinuxIcon] = "\uF17C";
        t[(int)TextID.____Available] = "\uF109";
        t[(int)TextID.SteamIcon] = "\uF1B6";
        t[(int)TextID.MobileIcon] = "\uF10B";
        t[(int)TextID.DesktopIcon] = "\uF109";
        t[(int)TextID.SmileIcon] = "\uF118";
        t[(int)TextID.EnvelopeClose] = "\uF003";
        // SentIcon shares this glyph but has no hover label, so the glyph looks up the label of
        // EnvelopeOpen.
        t[(int)TextID.EnvelopeOpen] = "\uF2B7";
        t[(int)TextID.ChromeIcon] = "\uF268";
        t[(int)TextID.FirefoxIcon] = "\uF269";
        t[(int)TextID.EdgeIcon] = "\uF282";
        t[(int)TextID.SafariIcon] = "\uF267";
        t[(int)TextID.OperaIcon] = "\uF26A";
        // Same glyph as FriendsIcon. Both have hover labels, and HoverLabels fills its map in
        // TextID order with TryAdd, so the lower-numbered entry supplies the label for this glyph.
        t[(int)TextID.UsersIcon] = "\uF0C0";

        // Credits is a constant, so it is ready here however the static fields of the partial
        // class are ordered.
        t[(int)TextID.CreditsInfo] = Credits;

        FillSettings(t, settings);
        return t;
    }

    /// <summary>The entries that are addresses of the website, the stores and the services.</summary>
    static void FillSettings(string[] t, Settings settings)
    {
        // Only this entry is reduced; the six below are stored exactly as configured, scheme
        // included.
        t[(int)TextID.Website] = HostOnly(settings.Website);
        t[(int)TextID.GooglePlayLink] = settings.StorePage;
        t[(int)TextID.ITuneLink] = settings.AppleStorePage;
        t[(int)TextID.ShareLink] = settings.ShareLink;
        t[(int)TextID.ScoreLink] = settings.ScoreLink;
        t[(int)TextID.UserStatsLink] = settings.UserStatsLink;
        t[(int)TextID.SteamLink] = settings.DesktopStorePage;
    }

    /// <summary>
    /// The website entry is a bare host name (the website button puts "https://" in front of it), so a
    /// configured address with a scheme or a trailing slash is trimmed to its host part.
    /// </summary>
    static string HostOnly(string website)
    {
        // Trimming comes first because a leading space would hide the scheme from StartsWith and a
        // trailing one would shield the slash from TrimEnd.
        var host = website.Trim();
        // Neither scheme is a prefix of the other, since they differ at the fifth character, so
        // their order does not matter.
        foreach (var scheme in (ReadOnlySpan<string>)["https://", "http://"])
        {
            if (host.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            {
                host = host[scheme.Length..];
                // At most one scheme is removed.
                break;
            }
        }

        // Removes all slashes at the end, so "host//" gives "host". A slash inside the text stays
        // with what follows it: "host/play/" gives "host/play". An empty setting stays empty.
        return host.TrimEnd('/');
    }
}
