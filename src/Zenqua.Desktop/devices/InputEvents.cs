using Microsoft.Xna.Framework.Input;
using Zenqua.Platform;
using NVector2 = System.Numerics.Vector2;

namespace Zenqua.Desktop.Devices;

/// <summary>
/// Key and mouse-button transitions as the window's event queue reported them, kept in order until the next
/// frame takes them. Polling the keyboard and mouse once a frame loses a press and release that both happen
/// between two frames (a touchpad tap, an automation tool); the events never do.
/// </summary>
public sealed class InputEvents
{
    enum Kind : byte { KeyDown, KeyUp, ButtonDown, ButtonUp, Motion }

    readonly record struct Entry(Kind Kind, Keys Key, NVector2 Position);

    // Events may arrive from the window library's event pump; the frame drains them on the same thread,
    // but the lock keeps the queue whole whichever thread a platform pumps on.
    readonly object gate = new();
    readonly List<Entry> pending = new(64);
    readonly List<Entry> draining = new(64);
    bool controlDown, shiftDown;
    readonly HashSet<Keys> held = [];
    // The modifiers held when each key went down: a chord whose modifier is let go first (as automation
    // tools do, all within a millisecond) still counts as the chord.
    readonly Dictionary<Keys, (bool Control, bool Shift)> downWith = [];

    /// <summary>Keys that act again while held, as the system's key repeat sends them: editing and moving the caret.</summary>
    static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;

    /// <summary>The game's keys, as the window library names them.</summary>
    static readonly (Keys Key, Key Ours)[] KeyMap =
    [
        (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Space, Key.Space), (Keys.Tab, Key.Tab),
        (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
        (Keys.Back, Key.Backspace), (Keys.F11, Key.F11), (Keys.Z, Key.Z), (Keys.Y, Key.Y), (Keys.U, Key.U), (Keys.R, Key.R),
        (Keys.V, Key.V), (Keys.Delete, Key.Delete), (Keys.Home, Key.Home), (Keys.End, Key.End),
    ];

    public static Key Translate(Keys key)
    {
        foreach (var (k, ours) in KeyMap) if (k == key) return ours;
        return Key.None;
    }

    public void KeyDown(Keys key) => Add(new Entry(Kind.KeyDown, key, default));
    public void KeyUp(Keys key) => Add(new Entry(Kind.KeyUp, key, default));

    /// <summary>The left button went down or up at a point of the window, in pixels.</summary>
    public void Button(bool down, NVector2 position) => Add(new Entry(down ? Kind.ButtonDown : Kind.ButtonUp, Keys.None, position));

    /// <summary>The pointer moved to a point of the window, in pixels.</summary>
    public void Motion(NVector2 position) => Add(new Entry(Kind.Motion, Keys.None, position));

    void Add(Entry e)
    {
        lock (gate) pending.Add(e);
    }

    /// <summary>Forgets what came in (a script drives the pointer instead).</summary>
    public void Clear()
    {
        lock (gate) pending.Clear();
    }

    /// <summary>
    /// Hands this frame's transitions to the scene's input in order: key releases, and the pointer's moves,
    /// presses and releases. A shortcut modifier held down when a key goes up counts for this frame even if it
    /// was let go before the frame polled it, and so does one held when the key went down and let go before
    /// the key. Pointer transitions are skipped when <paramref name="pointer"/> is false.
    /// </summary>
    public void Drain(Input input, bool pointer = true)
    {
        lock (gate)
        {
            draining.AddRange(pending);
            pending.Clear();
        }
        foreach (var e in draining)
        {
            switch (e.Kind)
            {
                case Kind.KeyDown:
                {
                    SetModifier(e.Key, true);
                    // A key that goes down again without going up is the system repeating it.
                    var ours = Translate(e.Key);
                    if (!held.Add(e.Key) && Repeats(ours)) Act(input, ours);
                    if (ours != Key.None) downWith[e.Key] = (controlDown, shiftDown);
                    break;
                }
                case Kind.KeyUp:
                {
                    var ours = Translate(e.Key);
                    if (ours != Key.None)
                    {
                        downWith.Remove(e.Key, out var with);
                        Act(input, ours, with.Control, with.Shift);
                    }
                    SetModifier(e.Key, false);
                    held.Remove(e.Key);
                    break;
                }
                case Kind.ButtonDown:
                    if (pointer) input.PressPointer(e.Position);
                    break;
                case Kind.ButtonUp:
                    if (pointer) input.ReleasePointer(e.Position);
                    break;
                case Kind.Motion:
                    if (pointer) input.MovePointer(e.Position);
                    break;
            }
        }
        draining.Clear();
    }

    /// <summary>The key acts this frame, with the modifiers held as it did or as it went down.</summary>
    void Act(Input input, Key key, bool controlAtDown = false, bool shiftAtDown = false)
    {
        if (controlDown || controlAtDown) input.ControlHeld = true;
        if (shiftDown || shiftAtDown) input.ShiftHeld = true;
        input.Release(key);
    }

    void SetModifier(Keys key, bool down)
    {
        if (key is Keys.LeftControl or Keys.RightControl || (OperatingSystem.IsMacOS() && key is Keys.LeftWindows or Keys.RightWindows)) controlDown = down;
        else if (key is Keys.LeftShift or Keys.RightShift) shiftDown = down;
    }
}
