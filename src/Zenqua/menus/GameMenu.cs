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
        // The way back to the series' list; a news mode without its feed keeps the label as it was.
        if (Main.CurrentSeries is { } series) Icons[3].Text = Text(series.Glyph);
    }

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
