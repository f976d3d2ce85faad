using System.Numerics;

namespace Zenqua.Platform;

public enum Key
{
    None, Escape, Enter, Space, Tab, Up, Down, Left, Right, Backspace, F11, Z, Y, U, R, V, Delete, Home, End,
}

/// <summary>A press or a release of the pointer's button, where it happened.</summary>
public readonly record struct PointerTransition(bool Down, Vector2 Position);

/// <summary>
/// Input of the current frame as the host delivered it: the pointer, released keys, typed text and links
/// opened on the device. The scene routes them at the start of its frame; the host feeds them on the main
/// thread before <see cref="Scene.Frame"/>. The pointer's presses and releases are kept in the order they
/// happened, so a press and its release inside one frame (a tap, a quick click) are both seen.
/// </summary>
public sealed class Input
{
    // Far more than one frame ever brings; past it the oldest pairs would be lost, never the state.
    const int MaxTransitions = 32;
    readonly PointerTransition[] transitions = new PointerTransition[MaxTransitions];
    int transitionCount;
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    readonly bool[] released = new bool[KeyCount];
    readonly Key[] releaseOrder = new Key[KeyCount];
    int releaseCount;
    readonly System.Text.StringBuilder typed = new();
    readonly List<IReadOnlyDictionary<string, string>> links = [];

    /// <summary>
    /// Pointer position in screen pixels (origin top-left); while the scene routes a press or a release,
    /// where that press or release happened.
    /// </summary>
    public Vector2 PointerPosition { get; internal set; }
    /// <summary>Whether the button is down once every transition of this frame has happened.</summary>
    public bool PointerHeld { get; private set; }
    public float WheelDelta { get; private set; }
    public bool ShiftHeld { get; set; }
    /// <summary>Ctrl (or Command on macOS) is held as the keys are released.</summary>
    public bool ControlHeld { get; set; }

    /// <summary>Moves the pointer and presses or releases it there when <paramref name="held"/> differs from its state.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PressPointer(position);
        else if (!held && PointerHeld) ReleasePointer(position);
    }

    /// <summary>The pointer moved (no button change).</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>The button went down at a point; a press while already down is ignored.</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerHeld = true;
        AddTransition(new PointerTransition(true, position));
    }

    /// <summary>The button went up at a point; a release while already up is ignored.</summary>
    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        AddTransition(new PointerTransition(false, position));
    }

    void AddTransition(PointerTransition t)
    {
        if (transitionCount == MaxTransitions)
        {
            // Drop the oldest press and release together, so presses and releases still alternate.
            Array.Copy(transitions, 2, transitions, 0, MaxTransitions - 2);
            transitionCount -= 2;
        }
        transitions[transitionCount++] = t;
    }

    /// <summary>This frame's presses and releases of the pointer, in order.</summary>
    public ReadOnlySpan<PointerTransition> PointerTransitions => transitions.AsSpan(0, transitionCount);

    public void AddWheel(float delta) => WheelDelta += delta;

    /// <summary>A key went up; a key released twice in one frame counts once.</summary>
    public void Release(Key key)
    {
        if (released[(int)key]) return;
        released[(int)key] = true;
        releaseOrder[releaseCount++] = key;
    }

    public void Type(string text) => typed.Append(text);
    public void Type(char c) => typed.Append(c);
    /// <summary>A link opened on the device, with its query parameters, for the scene's link handlers.</summary>
    public void DeliverLink(IReadOnlyDictionary<string, string> query) => links.Add(query);

    /// <summary>For the host: whether the key went up this frame, handled or not.</summary>
    public bool IsKeyReleased(Key key) => released[(int)key];
    /// <summary>This frame's key releases in the order they happened.</summary>
    public ReadOnlySpan<Key> ReleasedKeys => releaseOrder.AsSpan(0, releaseCount);
    public System.Text.StringBuilder Typed => typed;
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Links => links;

    /// <summary>Forgets this frame's key releases, pointer transitions, wheel, text and links; the pointer state stays.</summary>
    public void EndFrame()
    {
        transitionCount = 0;
        Array.Clear(released);
        releaseCount = 0;
        typed.Clear();
        links.Clear();
        WheelDelta = 0;
    }
}
