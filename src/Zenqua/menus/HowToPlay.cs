using Zenqua.Achievements;
using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>The rules page: any release of the pointer, or the back key, returns to the board (or the options).</summary>
public sealed class HowToPlay : Behaviour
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
        if (Scene.Input.BackReleased || released || Scene.Input.IsKeyReleased(Key.Enter) || Scene.Input.IsKeyReleased(Key.Space))
            Main.Instance().OnBackToGame();
    }
}
