/*
 * Runs the main menu's title animation, entry sound, button pulses and envelope badge. OnActivate
 * resets the state of all of these, and OnStep then plays one entry sound and advances the
 * animations frame by frame. The title works on two arrays of equal length: refIntro holds the
 * finished text and intro the letters shown so far. The audio clock decides when the animation
 * ends.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Community;
using Zenqua.Core;
using Zenqua.Messages;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The main menu: a title that decodes itself, eight buttons, the player's name and the envelope badge.</summary>
public sealed class MainMenu : ButtonScreen
{
    static Main Main => Main.Instance();

    public Label? PlayerName;
    public Label? EnvelopCount;
    bool introSoundLaunched;
    char[] refIntro = [];
    char[] intro = [];
    string introText = "";
    int shownEnvelopes = -1;

    public static MainMenu Instance() => SceneSingleton<MainMenu>.Get();

    public override void OnCreate()
    {
        base.OnCreate();
        if (EnvelopCount != null) EnvelopCount.Text = "";
    }

    public override void OnActivate()
    {
        introSoundLaunched = false;
        refIntro = Text(Localization.TextID.GameTitle).ToCharArray();
        // The new array holds only zero characters, so it differs from the finished title and the
        // decoding starts afresh.
        intro = new char[refIntro.Length];
        introText = "";
        if (Title != null) Title.Text = "";
        ResetAppearance();
        UpdateColorMode();
        // No count equals -1, so the check that follows writes the badge even when the count is
        // zero.
        shownEnvelopes = -1;
        CheckForMails();
        if (EnvelopCount != null) EnvelopCount.LocalScale = Vector3.Zero;
    }

    public override void OnStart()
    {
        if (Title != null) Title.Text = "";
        if (PlayerName != null) PlayerName.Text = Text(Localization.TextID.StatsIcon) + " " + PlayerIdentity.GetPlayerName() + " " + PlayerIdentity.GetCurrentPlatformIcon();
        Icons[0].LocalScale = Vector3.One;
    }

    public void CheckForMails()
    {
        if (EnvelopCount == null) return;
        // Until the game mode menu has been opened once the count is taken as zero, which keeps
        // the badge empty.
        int n = Data.firstTime ? Inbox.GetEnvelopeCount() : 0;
        if (n == shownEnvelopes) return;
        shownEnvelopes = n;
        EnvelopCount.Text = n > 0 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    public override void OnStep()
    {
        UpdateColorMode();
        // One choice per activation: arriving by deep link is silent and uses up its flag, waiting
        // messages sound once and enlarge the badge, and otherwise the menu sound plays.
        if (!introSoundLaunched)
        {
            introSoundLaunched = true;
            var main = Main;
            if (main.fromDeeplink)
            {
                main.fromDeeplink = false;
            }
            else if (!Data.messageViewRequested || Data.messageSoundsPlayed)
            {
                Audio.Instance().OnMainMenu();
            }
            else
            {
                Data.messageSoundsPlayed = true;
                if (EnvelopCount != null) EnvelopCount.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
                Audio.Instance().OnEmail();
            }
        }
        if (!Data.firstTime) Pulse(0);
        else if (Data.messageViewRequested) Pulse(2);
        StepIntro();
        StepAppearance();
        // Eases the badge to full size from either 0 or 1.5. A frame of 0.05 seconds covers a
        // fifth of the way, from 1.5 to 1.4; the clamp prevents overshoot on frames longer than a
        // quarter second.
        if (EnvelopCount != null) EnvelopCount.LocalScale = Vector3.Lerp(EnvelopCount.LocalScale, Vector3.One, Math.Clamp(4 * DeltaTime, 0, 1));
        CheckForMails();
    }

    void StepIntro()
    {
        bool changed = false;
        if (Audio.Instance().GetTime() >= 1.2f)
        {
            // Comparing first means the finished title is copied, and its string rebuilt, only
            // once.
            if (!intro.AsSpan().SequenceEqual(refIntro)) { Array.Copy(refIntro, intro, refIntro.Length); changed = true; }
        }
        else
        {
            changed = Utilities.Condense(intro, refIntro, Scene.Services.Random, 2);
            // The compound assignment runs this step even when Condense has already reported a
            // change.
            changed |= TitleDecode.StepPastUndrawable(intro, refIntro, Scene.Services.Glyphs);
        }

        // The string is kept between frames, so a new one is allocated only when a letter has
        // changed.
        if (changed || introText.Length == 0) introText = new string(intro);
        ScreenTitle.Set(Title, introText);
    }
}
