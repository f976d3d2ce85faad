using Zenqua.Platform;

namespace Zenqua.App;

/// <summary>
/// The back key's last resort: an Escape that no screen, focus or board took still leads somewhere, so no
/// screen, now or added later, is a dead end. On a board it opens the in-game menu; elsewhere it goes back
/// to the screen before, or to the main menu.
/// </summary>
public sealed class BackFallback : Behaviour, IKeyHandler
{
    public InputLayer Layer => InputLayer.Fallback;

    public bool OnKeyReleased(Key key)
    {
        if (key != Key.Escape) return false;
        var main = Main.Instance();
        var navigator = main.Navigator;
        var current = navigator.Current;
        if (current is Main.Menu.Main or Main.Menu.Count) return false;
        if (current is Main.Menu.Play or Main.Menu.Tutorials)
        {
            main.OnPlayConfigMenu();
            return true;
        }
        var previous = navigator.Previous;
        if (previous != current && navigator.Screen(previous) != null && previous is not (Main.Menu.Play or Main.Menu.Tutorials or Main.Menu.HowToPlay))
            navigator.RequestPrevious();
        else
            main.OnMainMenu();
        return true;
    }
}
