using System.Numerics;
using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>The in-game menu over the board: home, hints, reshuffle, back to the list, display toggles.</summary>
public sealed class GameMenu : ButtonScreen, IBackHandler
{
    public Label? NbrHints;
    public SceneObject? ButtonVideo;
    public Label? PlayVideo;
    public Image? ButtonImage;

    public override void OnActivate()
    {
        ResetAppearance();
        UpdateColorMode();
        Icons[1].LocalScale = Vector3.One;
        Icons[1].Color = Main.IsTutorial() ? Color4.White * 0.5f : Color4.White;
        ButtonVideo?.SetActive(false);
        if (NbrHints != null) NbrHints.Text = Main.HintBalance(Data.NbrHints);
        var glyph = ModeGlyph(Main.GetMode(), Main.GetNews());
        if (glyph != null) Icons[3].Text = glyph;
    }

    /// <summary>The pictogram of the way back to the current mode's list; null leaves the label as it was.</summary>
    public static string? ModeGlyph(Main.Mode mode, Main.News news) => mode switch
    {
        Main.Mode.Tutorials or Main.Mode.Quick or Main.Mode.Timer => Text(Localization.TextID.GameModeIcon),
        Main.Mode.Easy => Text(Localization.TextID.EasyIcon),
        Main.Mode.TopHard => Text(Localization.TextID.TopHardIcon),
        Main.Mode.HardNoDelta => Text(Localization.TextID.HardNoDeltaIcon),
        Main.Mode.Daily => Text(Localization.TextID.DailyIcon),
        Main.Mode.Message => Text(Localization.TextID.MessagesIcon),
        Main.Mode.News => news is >= Main.News.World and < Main.News.Count ? Text(Localization.TextID.WorldIcon + (int)news) : null,
        _ => Text(Localization.TextID.BackIcon),
    };

    public override void OnStart() => UpdateToggleLabels();

    /// <summary>The back key.</summary>
    public void OnBack() => Main.OnBackToGame();

    public override void OnStep()
    {
        SetTitle(Localization.TextID.GameConfigTitle);
        if (!Main.IsTutorial())
        {
            Main.CheckForAds();
            if (!Data.hintTried) Pulse(1);
        }
        UpdateToggleLabels();
        StepAppearance();
        UpdateColorMode();
        VideoButton.Step(Scene, ButtonVideo, PlayVideo, ButtonImage);
    }

    public override void OnDeactivate() => Persistent.Save();
}
