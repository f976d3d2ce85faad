/*
 * Refreshes the mode screen whenever it is shown, then pulses the slots the player has yet to try.
 * Activation resets the slots and fills in the hint balance and the three completion percentages,
 * which then stay as they are until the next activation. It also raises the flags that the main
 * menu reads to choose which of its own buttons to pulse.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The choice of game mode, with the completion of the three series and the player's hints.</summary>
public sealed class GameModeMenu : ButtonScreen, IBackHandler
{
    static Main Main => Main.Instance();

    public Label? LevelEasyCompletion, LevelHardCompletion, LevelHard2Completion;
    public Label? NbrHints;
    public SceneObject? ButtonVideo;
    public Label? PlayVideo;
    public Image? ButtonImage;

    public override void OnActivate()
    {
        ResetAppearance();
        UpdateColorMode();
        // The test must come before firstTime is set on the next line, so that only the first
        // visit asks for the messages to be viewed.
        if (!Data.firstTime) Data.messageViewRequested = true;
        Data.firstTime = true;
        foreach (var icon in Icons) icon.LocalScale = Vector3.One;
        ButtonVideo?.SetActive(false);
        if (NbrHints != null) NbrHints.Text = Main.HintBalance(Data.NbrHints);
        if (LevelEasyCompletion != null) LevelEasyCompletion.Text = Completion(Mode.Easy);
        if (LevelHardCompletion != null) LevelHardCompletion.Text = Completion(Mode.TopHard);
        if (LevelHard2Completion != null) LevelHard2Completion.Text = Completion(Mode.HardNoDelta);
    }

    static string Completion(Mode set) => Percent(Series.Of(set)!.CompletedCount(Data), Logic.NbrCustomLevels);

    /// <summary>The back key.</summary>
    public void OnBack() => Main.OnMainMenu();

    public override void OnStep()
    {
        SetTitle(Localization.TextID.GameModeTitle);
        StepAppearance();
        // The first unmet stage wins. With the tutorial done and the heart level untried, only
        // slot 6, the easy series, pulses.
        if (!Data.tutorialDone)
        {
            Pulse(0);
        }
        else if (!Data.heartLevelTried)
        {
            Pulse(6);
        }
        else if (!Data.dailyLevelTried || !Data.newsLevelTried)
        {
            if (!Data.dailyLevelTried) Pulse(1);
            if (!Data.newsLevelTried) Pulse(2);
        }
        else if (!Data.levels500Tried) { Pulse(7); Pulse(8); }
        else if (!Data.quickLevelsTried) { Pulse(3); Pulse(5); }
        VideoButton.Step(Scene, ButtonVideo, PlayVideo, ButtonImage);
    }
}
