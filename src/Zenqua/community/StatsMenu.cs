/*
 * Shows the player's saved counters in a single label that fills in gradually. Each activation
 * builds the finished text into source and a masked copy of equal length into text. Each step then
 * hands both arrays to Utilities.Condense and redraws the label when that call returns true. Since
 * source is rebuilt only on activation, a counter that changes while the screen is up appears on
 * the next visit. Leaving is only signalled, through BackRequested.
 */
using System.Globalization;
using System.Text;
using Zenqua.Achievements;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Toolkit;

namespace Zenqua.Community;

/// <summary>
/// The player's counters as one text that assembles itself: letters and digits start as spaces and climb
/// towards their characters, 32 random picks a frame. The text is taken once per visit.
/// </summary>
public sealed class StatsMenu : Behaviour, IBackHandler
{
    public Label? Title, Back, CreditText;
    /// <summary>
    /// The finished text, and below it the partly revealed one; the same index means the same
    /// character in both, so they must be replaced together.
    /// </summary>
    public char[] source = [];
    public char[] text = [];
    string shown = "";

    public override int StepOrder => StepOrders.Screen;

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(T.CloseIcon);
    }

    public override void OnActivate()
    {
        source = BuildText(Persistent.Data).ToCharArray();
        text = new char[source.Length];
        // Only ASCII letters and digits are blanked. Icons, punctuation and line breaks stand from
        // the first frame, so the lines keep their places while the rest fills in: "x 12" starts
        // as an x-less, digit-less run of four spaces.
        for (int i = 0; i < source.Length; i++) text[i] = char.IsAsciiLetterOrDigit(source[i]) ? ' ' : source[i];
        shown = new string(text);
        if (CreditText != null) CreditText.Text = shown;
    }

    /// <summary>The full statistics text of a record, in its fixed order.</summary>
    public static string BuildText(Persistent data)
    {
        static string G(T id) => Localization.GetText(id);
        static string D(int n) => n.ToString(CultureInfo.InvariantCulture);
        // The cast forces a fractional division; with integers, 3 of 12 would give 0 instead of
        // 0.25.
        static string Share(int count, int total) => AchievementsMenu.Percent(count / (float)total);
        // These two counts come from AchievementsMenu, not from the record passed in.
        int completed = AchievementsMenu.GetCompletedAchievements(), total = AchievementsMenu.GetTotalAchievements();
        // A negative time counts as zero, and the cast drops the fraction of a second.
        long seconds = (long)Math.Max(0, data.TotalTimePlayedInSeconds);
        var sb = new StringBuilder();
        sb.Append(G(T.TrophyIcon)).Append("  ").Append(D(completed)).Append(" / ").Append(D(total)).Append(" - ")
            .Append(Share(completed, total)).Append("\n\n");
        sb.Append(G(T.CheckIcon)).Append(" x ").Append(D(data.NbrZenquaCompleted)).Append("\n\n");
        sb.Append(G(T.DailyIcon)).Append(" x ").Append(D(data.NbrDailyCompleted)).Append("\n\n");
        sb.Append(G(T.QuickIcon)).Append(" x ").Append(D(data.highScore)).Append("\n\n");
        sb.Append(G(T.HintIcon)).Append(" x ").Append(D(data.AccumulatedHints)).Append("\n\n");
        sb.Append(G(T.MessagesIcon)).Append(" x ").Append(D(data.NbrMessageCompleted)).Append("\n\n");
        sb.Append(G(T.TimerIcon)).Append(" (").Append(data.timerLevel.ToString(CultureInfo.InvariantCulture)).Append(")\n\n");
        sb.Append(G(T.EasyIcon)).Append(" x ").Append(Share(Bitset.Count(data.EasyLevelMasks), Logic.NbrCustomLevels)).Append("\n\n");
        sb.Append(G(T.TopHardIcon)).Append(" x ").Append(Share(Bitset.Count(data.HardLevelMasks), Logic.NbrCustomLevels)).Append("\n\n");
        sb.Append(G(T.HardNoDeltaIcon)).Append(" x ").Append(Share(Bitset.Count(data.HardcoreLevelMasks), Logic.NbrCustomLevels)).Append("\n\n");
        // Minutes are not carried into hours: 3725 seconds give 62:05.
        sb.Append(G(T.HourGlass)).Append(" x ").Append((seconds / 60).ToString("00", CultureInfo.InvariantCulture)).Append(':')
            .Append((seconds % 60).ToString("00", CultureInfo.InvariantCulture)).Append("\n\n");
        return sb.ToString();
    }

    /// <summary>Back was asked for; the application goes where back leads.</summary>
    public event Action? BackRequested;

    public void OnBack() => BackRequested?.Invoke();

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(T.StatsTitle));
        // The array is changed in place, so the label needs a new string; building it only on true
        // avoids an allocation on the other frames.
        if (Utilities.Condense(text, source, Scene.Services.Random, 32))
        {
            shown = new string(text);
            if (CreditText != null) CreditText.Text = shown;
        }
    }
}
