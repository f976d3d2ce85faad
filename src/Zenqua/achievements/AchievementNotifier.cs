using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Achievements;

/// <summary>Where an announcement stands.</summary>
public enum AchievementNotification
{
    Nothing = 0,
    /// <summary>Noticed; the title stays as it is for two more seconds.</summary>
    Request = 1,
    /// <summary>The trophy line forms in the title.</summary>
    Target = 2,
    /// <summary>The screen's own title forms again.</summary>
    RestoreSource = 3,
}

/// <summary>
/// Announces newly completed achievements in the title of whatever screen is showing. It looks at one
/// id per frame; when one has become complete, the title stays unchanged for two seconds, then dissolves
/// into a trophy line naming it, and after six seconds dissolves back into the screen's title. Ten
/// seconds after noticing, the scan resumes. What was complete when the record was first seen is never
/// announced.
/// </summary>
/// <remarks>
/// The machine moves at most once per frame, however many titles ask in that frame (a menu over the
/// board shows two), so an announcement always lasts the same time.
/// </remarks>
public sealed class AchievementNotifier
{
    const int Total = (int)AchievementsMenu.StringId.COUNT;
    const float Delay = 2f, RestoreAt = 6f, EndAt = 8f;
    const int HitsPerFrame = 4;

    readonly IFrameClock clock;
    readonly IRandomSource random;
    readonly Func<bool> isReady;
    readonly Func<AchievementsMenu.StringId, bool> isCompleted;
    readonly Func<AchievementsMenu.StringId, string> display;
    readonly Action playSound;
    readonly Action grantHint;

    readonly bool[] lastValues = new bool[Total];
    char[] titleReference = [];
    char[] titleNotification = [];
    /// <summary>The announcement as last formed; rebuilt only in frames that changed a character.</summary>
    string announcement = "";
    /// <summary>Whether this frame shows the announcement rather than the screens' own titles.</summary>
    bool showing;
    bool changed;
    int lastFrame = -1;

    /// <param name="isReady">Whether the record is loaded: nothing is looked at before.</param>
    /// <param name="isCompleted">The completion test of an id against the record now.</param>
    /// <param name="display">The display text of an id, named in the trophy line.</param>
    /// <param name="playSound">The announcement cue, at the start of each dissolve.</param>
    /// <param name="grantHint">The reward of one hint, at the end of a rewarded announcement.</param>
    public AchievementNotifier(IFrameClock clock, IRandomSource random, Func<bool> isReady,
        Func<AchievementsMenu.StringId, bool> isCompleted, Func<AchievementsMenu.StringId, string> display,
        Action playSound, Action grantHint)
    {
        this.clock = clock;
        this.random = random;
        this.isReady = isReady;
        this.isCompleted = isCompleted;
        this.display = display;
        this.playSound = playSound;
        this.grantHint = grantHint;
    }

    public AchievementNotification State { get; private set; }
    /// <summary>Whether the completions have been read once since start-up.</summary>
    public bool Synchronized { get; private set; }
    /// <summary>The id looked at next, or being announced.</summary>
    public AchievementsMenu.StringId Current { get; private set; }
    /// <summary>Seconds into the running announcement, from −2 at the frame it is noticed.</summary>
    public float Time { get; private set; }

    /// <summary>
    /// The title to show in place of <paramref name="source"/>, the title the screen would show. The first
    /// call of a frame moves the machine on; later calls in the same frame get the same announcement.
    /// </summary>
    public string Title(string source)
    {
        int frame = clock.FrameCount;
        if (frame != lastFrame)
        {
            lastFrame = frame;
            Advance(source);
        }
        return showing ? announcement : source;
    }

    void Advance(string source)
    {
        showing = false;
        if (!isReady()) return;
        if (!Synchronized)
        {
            Synchronized = true;
            for (int i = 0; i < Total; i++) lastValues[i] = isCompleted((AchievementsMenu.StringId)i);
        }

        if (State == AchievementNotification.Nothing)
        {
            int id = (int)Current;
            if (!lastValues[id] && isCompleted(Current))
            {
                lastValues[id] = true;
                State = AchievementNotification.Request;
                Time = -Delay;
            }
            else
            {
                Current = (AchievementsMenu.StringId)((id + 1) % Total);
            }

            return;
        }

        Time += clock.DeltaTime;
        if (Time < 0) return;

        if (State == AchievementNotification.Request)
        {
            playSound();
            string trophy = Localization.GetText(Localization.TextID.TrophyIcon);
            StartForming(trophy + " - " + display(Current) + " - " + trophy);
            State = AchievementNotification.Target;
        }

        Dissolve();

        if (Time >= RestoreAt && State == AchievementNotification.Target)
        {
            playSound();
            StartForming(source);
            State = AchievementNotification.RestoreSource;
        }

        if (changed) announcement = new string(titleNotification);
        changed = false;
        showing = true;

        if (Time >= EndAt)
        {
            State = AchievementNotification.Nothing;
            if (AchievementsMenu.IsRewarded(Current)) grantHint();
        }
    }

    /// <summary>The text to move towards, starting from a line of empty characters.</summary>
    void StartForming(string target)
    {
        titleReference = target.ToCharArray();
        titleNotification = new char[titleReference.Length];
        changed = true;
    }

    /// <summary>
    /// A few random positions move half way (rounding up) towards their target character, so each
    /// reaches it after at most 16 hits and never overshoots.
    /// </summary>
    void Dissolve()
    {
        int length = titleReference.Length;
        if (length == 0) return;
        for (int i = 0; i < HitsPerFrame; i++)
        {
            int p = random.Range(0, length);
            char have = titleNotification[p], want = titleReference[p];
            if (have == want) continue;
            titleNotification[p] = (char)((have + want + 1) >> 1);
            changed = true;
        }
    }
}
