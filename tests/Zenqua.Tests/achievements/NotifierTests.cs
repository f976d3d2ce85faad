using Zenqua.Achievements;
using Zenqua.Platform.Headless;
using Zenqua.Presentation;
using static Zenqua.Achievements.AchievementsMenu;

namespace Zenqua.Tests.Achievements;

/// <summary>
/// The notifier on its own, frame by frame: frames of 1/64 s add up exactly, so the 2, 8 and 10 s marks
/// fall on known frames (128, 512 and 640 frames after the one that notices).
/// </summary>
public sealed class NotifierTests
{
    const string Source = "Zenqua";
    readonly ManualClock clock = new(1f / 64f);
    readonly bool[] done = new bool[200];
    readonly List<StringId> named = [];
    bool ready = true;
    int sounds, hints;
    readonly AchievementNotifier notifier;

    public NotifierTests() =>
        notifier = new AchievementNotifier(clock, new SeededRandom(5), () => ready, id => done[(int)id],
            id => { named.Add(id); return "#" + (int)id; }, () => sounds++, () => hints++);

    static string Trophy => Localization.GetText(Localization.TextID.TrophyIcon);
    static string Line(StringId id) => Trophy + " - #" + (int)id + " - " + Trophy;

    string Frame(string source = Source)
    {
        string shown = notifier.Title(source);
        clock.Advance();
        return shown;
    }

    /// <summary>Steps until the notifier notices an announcement; returns the frames it took.</summary>
    int UntilNoticed(int limit = 400)
    {
        for (int i = 1; i <= limit; i++)
        {
            Assert.Equal(Source, Frame());
            if (notifier.State == AchievementNotification.Request) return i;
        }
        throw new Xunit.Sdk.XunitException("nothing was noticed in " + limit + " frames");
    }

    [Fact]
    public void One_announcement_keeps_the_title_for_two_seconds_forms_the_trophy_line_and_restores_the_title_by_ten_seconds()
    {
        Frame(); // start-up: everything known
        done[(int)StringId.TechnologyNewsCompleted] = true;
        UntilNoticed();
        Assert.Equal(StringId.TechnologyNewsCompleted, notifier.Current);

        string? last = null;
        for (int k = 1; k <= 641; k++)
        {
            string shown = Frame();
            if (k < 128)
            {
                Assert.Equal(Source, shown);
                Assert.Equal(0, sounds);
            }
            else if (k < 512)
            {
                // The trophy line forms out of empty characters, each only ever moving towards its target.
                Assert.Equal(1, sounds);
                string target = Line(StringId.TechnologyNewsCompleted);
                Assert.Equal(target.Length, shown.Length);
                if (k == 128) Assert.NotEqual(target, shown);
                for (int p = 0; p < shown.Length; p++)
                {
                    Assert.True(shown[p] <= target[p]);
                    if (last != null && last.Length == shown.Length) Assert.True(shown[p] >= last[p]);
                }
                if (k == 511) Assert.Equal(target, shown);
            }
            else if (k <= 640)
            {
                Assert.Equal(2, sounds);
                Assert.Equal(Source.Length, shown.Length);
                if (k == 512) Assert.NotEqual(Source, shown);
                if (k == 640) Assert.Equal(Source, shown);
                Assert.Equal(k < 640 ? AchievementNotification.RestoreSource : AchievementNotification.Nothing, notifier.State);
                Assert.Equal(StringId.TechnologyNewsCompleted, notifier.Current); // the scan resumes where it stopped
            }
            else
            {
                Assert.Same(Source, shown); // the plain title again, the very string the screen passed
            }

            last = shown;
        }
        Assert.Equal([StringId.TechnologyNewsCompleted], named);

        for (int i = 0; i < 400; i++) Assert.Same(Source, Frame()); // known now: never again
        Assert.Equal(2, sounds);
    }

    [Fact]
    public void Two_completed_at_once_are_announced_one_after_the_other_in_id_order_from_the_scan_position()
    {
        Frame();
        for (int i = 0; i < 30; i++) Frame(); // the scan is at 31 now
        done[40] = done[41] = done[12] = true;
        int first = UntilNoticed();
        Assert.Equal((StringId)40, notifier.Current);
        for (int i = 0; i < 640; i++) Frame();
        int second = UntilNoticed();
        Assert.Equal((StringId)41, notifier.Current);
        Assert.Equal(2, second); // passes over 40, then finds 41
        for (int i = 0; i < 640; i++) Frame();
        UntilNoticed();
        Assert.Equal((StringId)12, notifier.Current); // after wrapping past 199
        Assert.Equal(10, first); // 31, 32 … 40
    }

    [Fact]
    public void What_was_complete_when_the_record_was_first_seen_is_never_announced()
    {
        ready = false;
        for (int i = 0; i < 10; i++) Frame();
        done[0] = done[77] = true; // completed before the record was loaded
        Assert.False(notifier.Synchronized);
        ready = true;
        for (int i = 0; i < 600; i++) Assert.Same(Source, Frame());
        Assert.True(notifier.Synchronized);
        Assert.Equal(0, sounds);
        Assert.Empty(named);
    }

    [Theory]
    [InlineData(StringId.Corner7x5, 1)]
    [InlineData(StringId.DailyX21, 1)]
    [InlineData(StringId.Corner7x4, 0)]
    [InlineData(StringId.Hints256, 0)]
    [InlineData(StringId.Easy100, 0)]
    [InlineData(StringId.TutorialCompleted, 0)]
    public void A_hint_is_granted_when_a_rewarded_announcement_ends(StringId id, int granted)
    {
        Frame();
        done[(int)id] = true;
        UntilNoticed();
        for (int i = 0; i < 639; i++) Frame();
        Assert.Equal(0, hints); // not before the 10 s mark
        Frame();
        Assert.Equal(granted, hints);
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(granted, hints);
    }

    [Fact]
    public void Titles_asking_twice_in_a_frame_move_the_machine_once_and_a_new_screen_keeps_the_captured_title_until_the_end()
    {
        Frame();
        done[3] = true;
        UntilNoticed();
        for (int k = 1; k < 512; k++)
        {
            string a = notifier.Title(Source), b = notifier.Title("Other screen");
            if (k < 128) Assert.Equal("Other screen", b); // no announcement yet: each title is its own
            else Assert.Same(a, b);
            clock.Advance();
        }
        Assert.Equal(AchievementNotification.Target, notifier.State);
        Frame(); // 8 s: the title shown now is the one to restore
        for (int k = 513; k <= 640; k++) Assert.Equal(Source.Length, Frame("Another title").Length);
        Assert.Equal("Another title", Frame("Another title"));
    }
}
