using System.Numerics;

namespace Zenqua.Platform;

public enum Key
{
    None, Escape, Enter, Space, Tab, Up, Down, Left, Right, Backspace, F11, Z, Y, U, R,
}

/// <summary>
/// Input of the current frame as the host delivered it: the pointer, released keys, typed text and links
/// opened on the device. The scene routes them at the start of its frame; the host feeds them on the main
/// thread before <see cref="Scene.Frame"/>.
/// </summary>
public sealed class Input
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    readonly bool[] released = new bool[KeyCount];
    readonly Key[] releaseOrder = new Key[KeyCount];
    int releaseCount;
    readonly System.Text.StringBuilder typed = new();
    readonly List<IReadOnlyDictionary<string, string>> links = [];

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

    /// <summary>Forgets this frame's key releases, wheel, text and links; the pointer state stays.</summary>
    public void EndFrame()
    {
        Array.Clear(released);
        releaseCount = 0;
        typed.Clear();
        links.Clear();
        WheelDelta = 0;
    }
}
