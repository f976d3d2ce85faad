/*
 * Follows achievement announcements through the whole headless game at 60 frames a second. A test
 * raises a counter in the live record, then steps the host until the notifier has noticed it
 * (Request), shows the line (Target), puts the title back (RestoreSource) and ends (Nothing).
 * Those changes fall 2, 8 and 10 seconds after noticing, and the step limits are built from them
 * plus a scan of up to 200 ids, one per frame. Titles on screen share the one notifier, so they
 * show the same line together.
 */
using Zenqua.Achievements;
using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using static Zenqua.Achievements.AchievementsMenu;
using Zenqua.Toolkit;

namespace Zenqua.Tests.Achievements;

/// <summary>Announcements in the running game: the main menu's title, the cue and the reward.</summary>
public sealed class AnnouncementSceneTests : SceneTest
{
    public AnnouncementSceneTests() : base(seed: 21)
    {
        Main.OnSelectLanguage((int)LangID.US);
        // The main menu's title has formed.
        host.StepUntil(() => Main.GetCurrentMenu() == Main.Menu.Main && Title == Localization.GetText(Localization.TextID.GameTitle), 200);
    }

    static string Title => MainMenu.Instance().Title!.Text;
    static string Trophy => Localization.GetText(Localization.TextID.TrophyIcon);
    /// <summary>
    /// Counts cues since the host started, so a test with several announcements compares against an
    /// earlier count.
    /// </summary>
    int AchievementCues => host.Audio.Played.Count(p => p == "AchievementNotification");

    [Fact]
    public void One_move_completing_six_corner_tiers_announces_them_in_id_order_and_only_the_last_rewards_a_hint()
    {
        string plain = Title;
        int hints = Data.NbrHints;
        // 605 is the sixth and last threshold for corner sum 7 (101, 202, 302, 403, 504, 605), so
        // this single write completes all six tiers.
        Data.CornerSum(7) = 605;
        for (var id = StringId.Corner7x0; id <= StringId.Corner7x5; id++)
        {
            int cues = AchievementCues;
            host.StepUntil(() => Notifier.State == AchievementNotification.Request, 201);
            Assert.Equal(id, Notifier.Current);
            // 119 frames stop just short of the two-second mark at frame 120, and two more step
            // just past it, which leaves room for rounding in the frame times.
            host.Step(119);
            Assert.Equal(plain, Title); // two seconds unchanged
            host.Step(2);
            Assert.Equal(cues + 1, AchievementCues);
            host.StepUntil(() => Title == Trophy + " - " + GetString(id) + " - " + Trophy, 360);
            host.StepUntil(() => Notifier.State == AchievementNotification.Nothing, 480);
            // The second cue sounds when the title starts to be restored, so each announcement
            // adds two.
            Assert.Equal(cues + 2, AchievementCues);
            // The hint is granted as the announcement ends, and only Corner7x5 is a last tier.
            Assert.Equal(id == StringId.Corner7x5 ? hints + 1 : hints, Data.NbrHints);
            host.Step();
            Assert.Equal(plain, Title);
        }
        // 400 frames cover two full scans of the 200 ids, enough to show that nothing is announced
        // twice.
        host.Step(400);
        Assert.Equal(AchievementNotification.Nothing, Notifier.State);
    }

    [Fact]
    public void A_victory_jingle_playing_at_the_two_second_mark_silences_the_first_cue_but_not_the_text()
    {
        string plain = Title;
        Data.NbrZenquaCompleted = 10;
        host.StepUntil(() => Notifier.State == AchievementNotification.Request, 201);
        // The jingle starts two frames before the mark so that it is still playing when the first
        // cue falls due.
        host.Step(118);
        Audio.Instance().OnVictory();
        host.Step(3);
        Assert.Equal(0, AchievementCues);
        Assert.Equal(AchievementNotification.Target, Notifier.State);
        Assert.NotEqual(plain, Title);
        host.StepUntil(() => Notifier.State == AchievementNotification.RestoreSource, 400);
        Assert.Equal(1, AchievementCues); // the second cue finds the jingle over
    }

    [Fact]
    public void Screen_titles_show_their_own_text_and_the_same_announcement_and_a_hidden_title_keeps_its_last_text()
    {
        var first = ScreenTitle.On(new Label("First title"));
        var second = ScreenTitle.On(new Label("Second title"));
        host.Scene.Add(first.Label);
        host.Scene.Add(second.Label);
        Assert.Same(first, ScreenTitle.On(first.Label));
        // Source holds the screen's own text; an announcement changes only the label, so the text
        // can be restored from here.
        first.Source = "One";
        second.Source = "Two";
        host.Step();
        Assert.Equal(("One", "Two"), (first.Label.Text, second.Label.Text));

        Data.highScore = 50;
        // 330 frames allow 200 for the scan and 120 for the two seconds before the line starts to
        // form.
        host.StepUntil(() => Notifier.State == AchievementNotification.Target, 330);
        string line = Trophy + " - " + GetString(StringId.Quick50) + " - " + Trophy;
        host.StepUntil(() => first.Label.Text == line, 360);
        Assert.Equal(line, second.Label.Text);
        Assert.Equal(line, Title); // and the main menu shows it too

        // An inactive label is no longer updated, so it keeps the text it had when hidden, even
        // after the announcement is over.
        second.Label.SetActive(false);
        host.Step();
        string kept = second.Label.Text;
        host.StepUntil(() => Notifier.State == AchievementNotification.Nothing, 480);
        host.Step();
        Assert.Equal("One", first.Label.Text);
        Assert.Equal(kept, second.Label.Text);
        Assert.True(Notifier.Time >= 8f && Notifier.Time < 8f + 1.5f / 60); // three titles asking, one clock
    }

    /// <summary>
    /// Searches depth first and returns the first label that carries a ScreenTitle, or null when
    /// the tree has none.
    /// </summary>
    static Label? TitleOf(SceneObject o)
    {
        if (o is Label l && l.GetBehaviour<ScreenTitle>() != null) return l;
        foreach (var c in o.Children) if (TitleOf(c) is { } t) return t;
        return null;
    }

    [Fact]
    public void Every_screen_with_a_title_shows_the_announcement_in_it()
    {
        // The click below passes only an index, so the mode has to be set beforehand.
        Logic.State.Mode = Zenqua.Core.Mode.Easy;
        Main.OnClickCustomGames(3);
        host.Step(5);
        var board = Main.GetCurrentMenu();
        var screens = new List<Main.Menu> { board };
        for (var m = Main.Menu.Main; m < Main.Menu.Count; m++)
            if (m is not (Main.Menu.Play or Main.Menu.Tutorials) && Main.GetMenu(m) is { } screen && TitleOf(screen) != null) screens.Add(m);
        Assert.True(screens.Count >= 16, string.Join(", ", screens));

        int sum = 0;
        foreach (var menu in screens)
        {
            // The board comes first in the list and is already showing, so it is not selected
            // again.
            if (menu != board) Main.SelectMenu(menu);
            host.Step(3);
            Assert.Equal(menu, Main.GetCurrentMenu());
            var title = menu == Main.Menu.Play ? Game.Title! : TitleOf(Main.GetMenu(menu)!)!;
            // An announced id is not announced again, so each screen needs a fresh one. Each sum
            // has six tiers in the table, so sum 7 starts at index 42 with 101.
            Data.CornerSum(sum) = AchievementsMenu.g_corners[6 * sum]; // the first tier of one more corner sum
            string line = Trophy + " - " + GetString((StringId)((int)StringId.Corner0x0 + 6 * sum)) + " - " + Trophy;
            host.StepUntil(() => title.Text == line, 800);
            host.StepUntil(() => Notifier.State == AchievementNotification.Nothing, 600);
            sum++;
        }
    }
}
