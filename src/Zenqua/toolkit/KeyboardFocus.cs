using System.Numerics;
using Zenqua.Board;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Toolkit;

/// <summary>
/// Keyboard use of every screen: arrows (and Tab / Shift+Tab) move a visible focus between the buttons
/// and list entries of the current screen, Enter or Space presses. Escape stays the back key of each screen.
/// On the board the arrows drive the tile cursor instead (<see cref="BoardKeyboard"/>).
/// </summary>
public sealed class KeyboardFocus : Behaviour, IKeyHandler
{
    readonly List<Button> candidates = [];
    Button? focused;
    SceneObject? focusScreen;

    /// <summary>
    /// The screen shown now, and whether it is a board (where the arrows are the board's); the application tells,
    /// since it owns the navigation.
    /// </summary>
    public Func<(SceneObject? Screen, bool Board)> Shown { get; set; } = () => (null, false);

    public override int StepOrder => StepOrders.Screen + 50;
    public Button? Focused => focused;

    public InputLayer Layer => InputLayer.Focus;

    public override void OnStep() => Follow(Shown().Screen);

    /// <summary>A new screen starts without focus, and a focused button that went away loses it.</summary>
    void Follow(SceneObject? screen)
    {
        if (screen != focusScreen) { SetFocus(null); focusScreen = screen; }
        if (focused != null && !focused.ActiveInHierarchy) SetFocus(null);
    }

    /// <summary>Arrows, Tab and Enter or Space on the screens; on the board they are the board's.</summary>
    public bool OnKeyReleased(Key key)
    {
        var (screen, board) = Shown();
        Follow(screen);
        if (board) return false;

        Vector2 direction = key switch
        {
            Key.Up => new Vector2(0, -1),
            Key.Down => new Vector2(0, 1),
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        bool tab = key == Key.Tab;
        bool press = key is Key.Enter or Key.Space;
        if (direction == Vector2.Zero && !tab && !press) return false;

        if (screen == null) return false;
        candidates.Clear();
        Collect(screen);
        if (candidates.Count == 0) return false;

        if (press)
        {
            if (focused == null) return false;
            focused.Click();
            return true;
        }
        if (focused == null) { SetFocus(candidates[0]); return true; }
        if (tab)
        {
            int i = candidates.IndexOf(focused);
            int step = Scene.Input.ShiftHeld ? -1 : 1;
            SetFocus(candidates[((i < 0 ? 0 : i) + step + candidates.Count) % candidates.Count]);
            return true;
        }
        SetFocus(Nearest(focused, direction) ?? focused);
        return true;
    }

    void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj is Button b && b.Interactable && b.Focusable) candidates.Add(b);
        foreach (var c in obj.Children) Collect(c);
    }

    /// <summary>The candidate nearest in a direction, preferring those straight ahead.</summary>
    Button? Nearest(Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = Centre(c) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    static Vector2 Centre(UiObject o) => new(o.WorldPosition.X, o.WorldPosition.Y);

    void SetFocus(Button? button)
    {
        if (focused != null) focused.Focused = false;
        focused = button;
        if (button == null) return;
        button.Focused = true;
        Audio.Instance().OnTouch();
        // Keep a focused list entry in view.
        for (var o = button.Parent; o != null; o = o.Parent)
        {
            if (o is ScrollView sv)
            {
                float top = sv.WorldPosition.Y - sv.Size.Y / 2, bottom = sv.WorldPosition.Y + sv.Size.Y / 2;
                float y = button.WorldPosition.Y, half = button.Size.Y / 2;
                if (y - half < top) sv.ScrollBy(y - half - top - 20);
                else if (y + half > bottom) sv.ScrollBy(y + half - bottom + 20);
                break;
            }
        }
    }
}
