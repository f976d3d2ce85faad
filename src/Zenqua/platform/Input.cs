using System.Numerics;

namespace Zenqua.Platform;

public enum Key
{
    None, Escape, Enter, Space, Tab, Up, Down, Left, Right, Backspace, F11, Z, Y, U, R,
}

/// <summary>
/// Input of the current frame as the host delivered it: the pointer, released keys and typed text.
/// </summary>
public sealed class Input
{
    readonly bool[] released = new bool[Enum.GetValues<Key>().Length];
    readonly System.Text.StringBuilder typed = new();

    /// <summary>Pointer position in screen pixels (origin top-left).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public float WheelDelta { get; private set; }
    public bool ShiftHeld { get; set; }
    /// <summary>Ctrl (or Command on macOS) is held as the keys are released.</summary>
    public bool ControlHeld { get; set; }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerHeld = held;
    }

    public void AddWheel(float delta) => WheelDelta += delta;
    public void Release(Key key) => released[(int)key] = true;
    public void Type(string text) => typed.Append(text);
    public void Type(char c) => typed.Append(c);

    public bool IsKeyReleased(Key key) => released[(int)key];
    /// <summary>The back key (Escape) was released this frame.</summary>
    public bool BackReleased => released[(int)Key.Escape];
    public System.Text.StringBuilder Typed => typed;

    /// <summary>Forgets this frame's key releases, wheel and text; the pointer state stays.</summary>
    public void EndFrame()
    {
        Array.Clear(released);
        typed.Clear();
        WheelDelta = 0;
    }
}
