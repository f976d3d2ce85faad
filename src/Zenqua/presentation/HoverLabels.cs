using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Presentation;

/// <summary>
/// The short labels that name a button when the pointer rests on it or the keyboard focus stays on it: one
/// table keyed like the catalogue, by the pictogram the button shows, and the few pictograms of our own that
/// the catalogue has no entry for.
/// </summary>
public static class HoverLabels
{
    /// <summary>Pictograms of the icon font beyond the catalogue: undo, redo and the lists' more-above/below cues.</summary>
    public const string UndoGlyph = "\uF0E2", RedoGlyph = "\uF01E", MoreAboveGlyph = "\uF077", MoreBelowGlyph = "\uF078";

    /// <summary>The in-game menu's undo and redo buttons and the keys that do the same on the board.</summary>
    public const string Undo = "Undo swap", Redo = "Redo swap";
    public const string UndoKeys = "Ctrl+Z / U", RedoKeys = "Ctrl+Y / R\nCtrl+Shift+Z";

    /// <summary>The confirmation that a share put its text on the clipboard.</summary>
    public const string Copied = "Copied to the clipboard";

    /// <summary>A solved headline's menu button and the headline itself; a read message's, and its text when it holds an address.</summary>
    public const string NextHeadline = "Next headline", OpenArticle = "Open the article";
    public const string BackToInbox = "Back to the messages", OpenMessageLink = "Open the message's link";

    /// <summary>The level list's filter in each state.</summary>
    public const string FilterOff = "Hide solved levels", FilterOn = "Show solved levels";

    static readonly string?[] Labels = Build();

    static string?[] Build()
    {
        var t = new string?[(int)T.COUNT];
        t[(int)T.PlayIcon] = "Play";
        t[(int)T.QuickIcon] = "Quick game";
        t[(int)T.MessagesIcon] = "Secret messages";
        t[(int)T.QuitIcon] = "Quit";
        t[(int)T.FriendsIcon] = "Community";
        t[(int)T.OptionsIcon] = "Options";
        t[(int)T.HelpIcon] = "How to play";
        t[(int)T.ShareIcon] = "Share the game";
        t[(int)T.TutorialsIcon] = "Tutorial";
        t[(int)T.DailyIcon] = "Daily levels";
        t[(int)T.NewsIcon] = "News puzzles";
        t[(int)T.HomeIcon] = "Main menu";
        t[(int)T.TimerIcon] = "Against the clock";
        t[(int)T.EasyIcon] = "Easy levels";
        t[(int)T.TopHardIcon] = "Hard levels";
        t[(int)T.HardNoDeltaIcon] = "Hardest: match or not";
        t[(int)T.GameModeIcon] = "Game modes";
        t[(int)T.WorldIcon] = "World news";
        t[(int)T.LocalIcon] = "Local news";
        t[(int)T.BusinessIcon] = "Business news";
        t[(int)T.TechnologyIcon] = "Technology news";
        t[(int)T.EntertainmentIcon] = "Entertainment news";
        t[(int)T.SportsIcon] = "Sports news";
        t[(int)T.ScienceIcon] = "Science news";
        t[(int)T.HealthIcon] = "Health news";
        t[(int)T.StoreIcon] = "Store page";
        t[(int)T.LanguageIcon] = "News edition";
        t[(int)T.EmailIcon] = "Write to us";
        t[(int)T.TintIcon] = "Background colour";
        t[(int)T.CloseIcon] = "Close";
        t[(int)T.BackIcon] = "Back";
        t[(int)T.EyeOnIcon] = "Colours: on";
        t[(int)T.EyeOffIcon] = "Colours: off";
        t[(int)T.BatteryHighIcon] = "Battery saver: off";
        t[(int)T.BatteryLowIcon] = "Battery saver: on";
        t[(int)T.VolumeOnIcon] = "Sound: on";
        t[(int)T.VolumeOffIcon] = "Sound: off";
        t[(int)T.InfoIcon] = "Information";
        t[(int)T.HintIcon] = "Hints";
        t[(int)T.RefreshIcon] = "Reshuffle";
        t[(int)T.MenuIcon] = "Game menu";
        t[(int)T.FilterIcon] = FilterOff;
        t[(int)T.EnvelopeOpen] = "Open the message";
        t[(int)T.WriteTextIcon] = "Write a message";
        t[(int)T.StatsIcon] = "Statistics";
        t[(int)T.TrophyIcon] = "Achievements";
        t[(int)T.UsersIcon] = "World leaderboard";
        t[(int)T.WorldStats] = "World leaderboard";
        return t;
    }

    /// <summary>The label of a catalogue pictogram, or null.</summary>
    public static string? For(T id) => (uint)id < (uint)Labels.Length ? Labels[(int)id] : null;

    // The pictograms are the catalogue's fixed texts, the same in every scene.
    static readonly Lazy<Dictionary<string, string>> byGlyph = new(() =>
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < Labels.Length; i++)
            if (Labels[i] is { } label && Localization.DefaultText((T)i) is { Length: > 0 } glyph) map.TryAdd(glyph, label);
        return map;
    });

    /// <summary>The label of a button that shows this text (a catalogue pictogram), or null.</summary>
    public static string? ForGlyph(string text) => byGlyph.Value.GetValueOrDefault(text);
}
