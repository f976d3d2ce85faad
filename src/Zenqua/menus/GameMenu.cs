using System.Numerics;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Presentation.Art;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The in-game menu over the board: home, hints, reshuffle, back to the list, display toggles.</summary>
public sealed class GameMenu : ButtonScreen, IBackHandler
{
    static Main Main => Main.Instance();

    public Label? NbrHints;
    public SceneObject? ButtonVideo;
    public Label? PlayVideo;
    public Image? ButtonImage;
    /// <summary>Undo and redo with their keys; usable while the level has a swap to take back or do again.</summary>
    public Button? Undo, Redo;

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
        UpdateHistoryButtons();
    }

    void UpdateHistoryButtons()
    {
        var logic = Logic.Instance();
        bool allowed = !Main.IsTutorial() && !logic.IsCompleted();
        Enable(Undo, allowed && logic.History.UndoCount > 0);
        Enable(Redo, allowed && logic.History.RedoCount > 0);
    }

    /// <summary>
    /// A shortcut with nothing to do fades to a ghost of itself and ignores presses. Like the slots it turns
    /// neutral grey, with the dark ink, in colour-less mode.
    /// </summary>
    void Enable(Button? button, bool on)
    {
        if (button == null) return;
        button.Interactable = on;
        float a = on ? 1f : 0.55f;
        var face = Main.IsNoColor() ? TileArt.NeutralColor : Controls.Tint(0);
        var ink = Contrast.InkOn(face);
        button.Color = face with { A = a };
        foreach (var child in button.Children) if (child is Label l) l.Color = ink with { A = a };
    }

    public override void OnDeactivate() => Persistent.Save();
}
