using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The rules page: any release of the pointer, or the back key, returns to the board (or the options).</summary>
public sealed class HowToPlay : Behaviour, IKeyHandler
{
    public Label? Title;
    public Label? ButtonPlay;
    // A release closes the page only when its press came while the page was shown: the press that opened
    // the page must not close it on its release.
    bool armed;
    int shownFrame;

    public override int StepOrder => StepOrders.Screen;

    public override void OnActivate()
    {
        if (ButtonPlay != null) ButtonPlay.Text = Localization.GetText(Localization.TextID.CloseIcon);
        armed = false;
        shownFrame = Scene.Services.Clock.FrameCount;
    }

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.HowToPlay));
        // This frame's pointer input was routed before the page appeared.
        if (Scene.Services.Clock.FrameCount == shownFrame) return;
        foreach (var t in Scene.Input.PointerTransitions)
        {
            if (t.Down)
            {
                armed = true;
            }
            else if (armed)
            {
                armed = false;
                Main.Instance().OnBackToGame();
                return;
            }
        }
    }

    /// <summary>The back key, Enter or Space close the page too.</summary>
    public bool OnKeyReleased(Key key)
    {
        if (key is not (Key.Escape or Key.Enter or Key.Space)) return false;
        Main.Instance().OnBackToGame();
        return true;
    }
}
