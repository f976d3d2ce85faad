/*
 * Runs the hint screen laid over the board. Activation turns the play screen back on, hides the
 * game and takes a one-time copy of the indicators and bought corners; deactivation shows the game
 * again. Spending happens in Main.OnHint, which lowers the balance, unlocks the corner and then
 * calls back here to swap its button. Each step only follows the balance, in the title and the
 * hint labels.
 */
using System.Numerics;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.App;

/// <summary>The hint screen over the board: the balance, the four corner buttons, copies of the indicators.</summary>
public sealed class MagicMenu : Behaviour
{
    public Label? Title;
    public Label? Back;
    public Label[] Hints = [];
    public Label[] Indicators = [];
    public SceneObject[] HintButtons = [];
    /// <summary>The plate behind each bought corner's label, standing in for its button.</summary>
    public SceneObject[] BoughtPlates = [];
    public int count;
    /// <summary>
    /// Starts at a value no ordinary balance has, so the first step builds the title text.
    /// </summary>
    int shownHints = int.MinValue;
    string titleText = "";

    public override int StepOrder => StepOrders.Screen;
    public static MagicMenu Instance() => SceneSingleton<MagicMenu>.Get();

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(Localization.TextID.CloseIcon);
        foreach (var h in Hints) h.Text = Localization.GetText(Localization.TextID.HintIcon);
    }

    public override void OnActivate()
    {
        // The board stays visible beneath the hint screen.
        var main = Main.Instance();
        main.Navigator.Screen(Main.Menu.Play)?.SetActive(true);
        var game = Game.Instance();
        game.Hide();
        var logic = Logic.Instance();
        for (int i = 0; i < 4; i++)
        {
            if (i < Indicators.Length && i < game.Indicators.Length)
            {
                Indicators[i].Text = game.Indicators[i].Text;
                Indicators[i].Color = game.Indicators[i].Color;
            }
            if (i < HintButtons.Length) HintButtons[i].SetActive(!logic.IsHintsFlags(i));
            if (i < BoughtPlates.Length) BoughtPlates[i].SetActive(logic.IsHintsFlags(i));
        }
        Persistent.Data.hintTried = true;
    }

    public override void OnDeactivate() => Game.Instance().Show();

    /// <summary>
    /// The corner flags are read only on activation, so a corner bought while the screen is open
    /// needs this call. A quarter outside an array is ignored.
    /// </summary>
    public void HideHintButton(int quarter)
    {
        if (quarter >= 0 && quarter < HintButtons.Length) HintButtons[quarter].SetActive(false);
        if (quarter >= 0 && quarter < BoughtPlates.Length) BoughtPlates[quarter].SetActive(true);
    }

    public override void OnStep()
    {
        int hints = Persistent.Data.NbrHints;
        if (hints != shownHints)
        {
            shownHints = hints;
            titleText = Main.HintBalance(hints);
        }
        ScreenTitle.Set(Title, titleText);
        if (Hints.Length == 0) return;
        // One label per step, in turn: with four labels, a count of 6 picks index 2.
        var label = Hints[count % Hints.Length];
        if (hints <= 0)
        {
            // Undoes the scale left from when hints remained; resetting every label takes
            // Hints.Length steps.
            label.LocalScale = Vector3.One;
        }
        else
        {
            label.Text = Localization.GetText(Localization.TextID.HintIcon);
            label.LocalScale = Utilities.HelperClick();
        }
        count++;
    }
}
