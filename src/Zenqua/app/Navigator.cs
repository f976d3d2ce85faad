using Zenqua.Platform;

namespace Zenqua.App;

/// <summary>
/// The one owner of which screen is shown: the current one, the one requested for the next frame and the
/// one before. Screens ask it to move; hooks hear every screen left and entered.
/// </summary>
public sealed class Navigator
{
    readonly SceneObject?[] screens;

    public Navigator(SceneObject?[] screens) => this.screens = screens;

    public Main.Menu Current { get; private set; } = Main.Menu.Count;
    public Main.Menu Next { get; private set; } = Main.Menu.Count;
    public Main.Menu Previous { get; private set; } = Main.Menu.Count;

    /// <summary>A screen stops being shown (before the next one is activated).</summary>
    public event Action<Main.Menu>? Exited;
    /// <summary>A screen is now shown.</summary>
    public event Action<Main.Menu>? Entered;

    /// <summary>Asks for a screen; it is shown at the next frame step of the controller.</summary>
    public void Request(Main.Menu menu) => Next = menu;

    /// <summary>Asks for the screen before the current one.</summary>
    public void RequestPrevious() => Next = Previous;

    /// <summary>Names the screen that "back" returns to.</summary>
    public void SetPrevious(Main.Menu menu) => Previous = menu;

    /// <summary>The screen of a menu value, when the scene has one.</summary>
    public SceneObject? Screen(Main.Menu menu) => (uint)menu < (uint)screens.Length ? screens[(int)menu] : null;

    /// <summary>Shows exactly one screen at once: the argument, or with <see cref="Main.Menu.Count"/> the one requested.</summary>
    public void Show(Main.Menu menu)
    {
        if (menu != Main.Menu.Count) Next = menu;
        var left = Current;
        // The advertisement screens are never where "back" leads.
        if (Current != Main.Menu.Ads && Current != Main.Menu.Adsense) Previous = Current;
        Current = Next;
        bool moved = left != Current;
        if (moved && left != Main.Menu.Count) Exited?.Invoke(left);
        for (int i = 0; i < screens.Length; i++) screens[i]?.SetActive(i == (int)Current);
        if (moved) Entered?.Invoke(Current);
    }

    /// <summary>Shows the requested screen when it is not the current one; the once-per-frame switch.</summary>
    public void Step()
    {
        if (Current != Next) Show(Main.Menu.Count);
    }

    /// <summary>Back to the state before any screen was shown (scene start).</summary>
    public void Reset() => Current = Next = Previous = Main.Menu.Count;
}
