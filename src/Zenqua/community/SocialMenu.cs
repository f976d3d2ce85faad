using System.Globalization;
using System.Numerics;
using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Platform;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Toolkit;

namespace Zenqua.Community;

/// <summary>
/// The community hub: the player's name and platform, and five buttons (statistics, achievements, world
/// leaderboard, inbox, back) that pop in when the screen appears, with the unread-mail badge on the inbox.
/// </summary>
public sealed class SocialMenu : ButtonScreen, IBackHandler
{
    public Label? PlayerName;
    public Label? EnvelopCount;
    int shownEnvelopes = -1;

    public override void OnCreate()
    {
        base.OnCreate();
        if (EnvelopCount != null) EnvelopCount.Text = "";
    }

    public override void OnStart()
    {
        T[] glyphs = [T.StatsIcon, T.TrophyIcon, T.WorldStats, T.MessagesIcon, T.CloseIcon];
        for (int i = 0; i < Icons.Length && i < glyphs.Length; i++) Icons[i].Text = Text(glyphs[i]);
    }

    public override void OnActivate()
    {
        if (PlayerName != null)
            PlayerName.Text = Text(T.StatsIcon) + " " + PlayerIdentity.GetPlayerName() + " " + PlayerIdentity.GetCurrentPlatformIcon();
        ResetAppearance();
        if (EnvelopCount != null) EnvelopCount.LocalScale = Vector3.Zero;
        shownEnvelopes = -1;
        UpdateColorMode();
    }

    public override void OnStep()
    {
        SetTitle(T.SocialTitle);
        UpdateColorMode();
        StepAppearance();
        if (EnvelopCount != null) EnvelopCount.LocalScale = Vector3.Lerp(EnvelopCount.LocalScale, Vector3.One, Math.Clamp(4 * DeltaTime, 0, 1));
        UpdateBadge();
    }

    /// <summary>The number of unread messages, once the game modes have been opened once.</summary>
    void UpdateBadge()
    {
        if (EnvelopCount == null) return;
        int n = Data.firstTime ? Inbox.GetEnvelopeCount() : 0;
        if (n == shownEnvelopes) return;
        shownEnvelopes = n;
        EnvelopCount.Text = n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void OnBack() => RequestBack();

    public override void OnDeactivate() => Persistent.Save();
}
