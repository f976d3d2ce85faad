using Zenqua.Achievements;
using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>The rules page: any release of the pointer, or the back key, returns to the board (or the options).</summary>
public sealed class HowToPlay : Behaviour, IKeyHandler
{
    public Label? Title;
    public Label? ButtonPlay;
    bool wasHeld;

    public override int StepOrder => StepOrders.Screen;

    public override void OnActivate()
    {
        if (ButtonPlay != null) ButtonPlay.Text = Localization.GetText(Localization.TextID.CloseIcon);
        // A press that opened the page must not close it on its release.
        wasHeld = Scene.Input.PointerHeld;
    }

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.HowToPlay));
        bool held = Scene.Input.PointerHeld;
        bool released = wasHeld && !held;
        wasHeld = held;
        if (released) Main.Instance().OnBackToGame();
    }

    /// <summary>The back key, Enter or Space close the page too.</summary>
    public bool OnKeyReleased(Key key)
    {
        if (key is not (Key.Escape or Key.Enter or Key.Space)) return false;
        Main.Instance().OnBackToGame();
        return true;
    }
}
