using System.Numerics;

namespace Zenqua.Platform;

public enum TextAlign { Center, Left, Right }

/// <summary>A world-space picture with a material colour. Its size is the sprite's size times the world scale.</summary>
public class SpriteObject(string name) : SceneObject(name)
{
    public SpriteAsset? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;
}

/// <summary>Text drawn in the world, centred on its position; <see cref="FontSize"/> is the line height in world units.</summary>
public class WorldText(string name) : SceneObject(name)
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 1f;
    public Color4 Color { get; set; } = Color4.White;
    public bool Bold { get; set; } = true;
}

/// <summary>A coloured triangle strip in the world (the corner links).</summary>
public class StripMesh(string name) : SceneObject(name)
{
    public Vector3[] Vertices { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    public int[] Triangles { get; set; } = [];
    public Color4 Color { get; set; } = Color4.Clear;
}

/// <summary>Base of the canvas objects: position is the centre of a rectangle of <see cref="Size"/> canvas units.</summary>
public abstract class UiObject(string name) : SceneObject(name)
{
    public override bool IsUi => true;
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Whether the pointer can press this object.</summary>
    public virtual bool IsPointerTarget => false;

    public bool Contains(Vector2 canvasPoint)
    {
        var p = WorldPosition;
        var s = WorldScale;
        float hw = Size.X * MathF.Abs(s.X) / 2, hh = Size.Y * MathF.Abs(s.Y) / 2;
        return canvasPoint.X >= p.X - hw && canvasPoint.X <= p.X + hw && canvasPoint.Y >= p.Y - hh && canvasPoint.Y <= p.Y + hh;
    }
}

/// <summary>
/// A text label on the canvas. Draws letters, the icon font's private-use pictograms and, when
/// <see cref="RichText"/> is set, the bold markers &lt;b&gt; … &lt;/b&gt;. Texts from outside the game set RichText false.
/// </summary>
public class Label(string name) : UiObject(name)
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 64f;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Wrap lines at the label's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>
    /// A text that does not fit the label (wrapped: lines taller than the label; one line: wider than it) is
    /// drawn smaller, down to this size, until it fits. 0 keeps <see cref="FontSize"/> whatever the text.
    /// </summary>
    public float MinFontSize { get; set; }
}

/// <summary>A filled rectangle on the canvas, optionally with a picture (rounded button backgrounds, swatches).</summary>
public class Image(string name) : UiObject(name)
{
    public SpriteAsset? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;
}

/// <summary>An image that raises <see cref="Clicked"/> when pressed and released over it.</summary>
public class Button(string name) : Image(name)
{
    public event Action? Clicked;
    public bool Interactable { get; set; } = true;
    public override bool IsPointerTarget => Interactable;
    /// <summary>Shown with a focus ring when reached by the keyboard.</summary>
    public bool Focused { get; set; }
    /// <summary>Whether the keyboard focus visits it (invisible click areas of the board do not).</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>The short label shown beside the button when it is hovered or focused a while; null: named by its pictogram.</summary>
    public string? HoverText { get; set; }
    public void Click() { if (Interactable) Clicked?.Invoke(); }
}

/// <summary>
/// A text field with a caret; typed characters arrive while it has the focus. The limit counts UTF-16 units and
/// never splits a character beyond U+FFFF; control characters never enter (a line feed only in a multi-line field).
/// </summary>
public class TextInput(string name) : Image(name)
{
    string text = "";
    int caret;
    bool focusedShown;
    string display = "";
    public event Action<string>? Changed;
    public int CharacterLimit { get; set; }
    public bool MultiLine { get; set; }
    public override bool IsPointerTarget => true;
    public float FontSize { get; set; } = 56f;
    public Color4 TextColor { get; set; } = Color4.White;
    /// <summary>What an empty field shows, dimmed.</summary>
    public string Placeholder { get; set; } = "";
    /// <summary>A field that keeps its text: typing, pasting and deleting do nothing (the caret still moves).</summary>
    public bool ReadOnly { get; set; }

    public string Text
    {
        get => text;
        set
        {
            if (value == text) return;
            text = value;
            caret = text.Length;
            Refresh();
            Changed?.Invoke(text);
        }
    }

    /// <summary>Where typing goes, in UTF-16 units from the start; never inside a surrogate pair.</summary>
    public int CaretIndex
    {
        get => caret;
        set
        {
            int c = Math.Clamp(value, 0, text.Length);
            if (c > 0 && c < text.Length && char.IsLowSurrogate(text[c]) && char.IsHighSurrogate(text[c - 1])) c--;
            if (c == caret) return;
            caret = c;
            Refresh();
        }
    }

    /// <summary>Whether the field has the keyboard focus of its scene.</summary>
    public bool HasFocus => Scene != null && Scene.FocusedInput == this;

    /// <summary>
    /// The text as drawn: with a caret mark where typing goes while the field has the focus. Built only when the
    /// text, the caret or the focus change, so an idle field costs nothing per frame.
    /// </summary>
    public string DisplayText
    {
        get
        {
            if (HasFocus != focusedShown) Refresh();
            return display;
        }
    }

    /// <summary>The caret's mark.</summary>
    public const char CaretMark = '\u2502';

    void Refresh()
    {
        focusedShown = HasFocus;
        display = focusedShown ? string.Concat(text.AsSpan(0, caret), CaretMark.ToString(), text.AsSpan(caret)) : text;
    }

    /// <summary>Inserts typed text at the caret, dropping control characters and whatever would pass the limit.</summary>
    public void Type(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty || ReadOnly) return;
        var sb = new System.Text.StringBuilder(typed.Length);
        int room = CharacterLimit > 0 ? CharacterLimit - text.Length : int.MaxValue;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            int width = 1;
            if (char.IsHighSurrogate(c))
            {
                // A lone half of a pair is no character: it is dropped with its place.
                if (i + 1 >= typed.Length || !char.IsLowSurrogate(typed[i + 1])) continue;
                width = 2;
            }
            else if (char.IsLowSurrogate(c))
            {
                continue;
            }
            else if (c == '\n' ? !MultiLine : char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                continue;
            }
            if (width > room) break;
            sb.Append(typed.Slice(i, width));
            room -= width;
            i += width - 1;
        }
        if (sb.Length == 0) return;
        int at = caret;
        text = text.Insert(at, sb.ToString());
        caret = at + sb.Length;
        Refresh();
        Changed?.Invoke(text);
    }

    /// <summary>
    /// Pastes text: in a one-line field its line breaks and tabs become spaces; the rest is typed as if it
    /// were keyed in, so the filter and the limit hold.
    /// </summary>
    public void Paste(string? pasted)
    {
        if (string.IsNullOrEmpty(pasted)) return;
        if (pasted.Length > 4 * Math.Max(CharacterLimit, 1024)) pasted = pasted[..(4 * Math.Max(CharacterLimit, 1024))];
        if (!MultiLine) pasted = pasted.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');
        Type(pasted);
    }

    /// <summary>
    /// The keys a focused field uses itself: Backspace and Delete, the caret's keys, Ctrl+V, the keys whose
    /// characters arrive as text (Space and the letters) and, in a multi-line field, Enter. Everything else goes on.
    /// </summary>
    public bool OnKeyReleased(Key key)
    {
        switch (key)
        {
            case Key.Backspace: Backspace(); return true;
            case Key.Delete: Delete(); return true;
            case Key.Left: CaretIndex = StepBack(caret); return true;
            case Key.Right: CaretIndex = StepForward(caret); return true;
            case Key.Home: CaretIndex = 0; return true;
            case Key.End: CaretIndex = text.Length; return true;
            case Key.V when Scene?.Input.ControlHeld == true: Paste(Scene.Services.Clipboard.GetText()); return true;
            case Key.Space or Key.Z or Key.Y or Key.U or Key.R or Key.V: return true;
            case Key.Enter when MultiLine: Type("\n"); return true;
            default: return false;
        }
    }

    int StepBack(int at) => at >= 2 && char.IsSurrogatePair(text[at - 2], text[at - 1]) ? at - 2 : Math.Max(at - 1, 0);
    int StepForward(int at) => at + 1 < text.Length && char.IsSurrogatePair(text[at], text[at + 1]) ? at + 2 : Math.Min(at + 1, text.Length);

    /// <summary>Removes the character before the caret: a whole pair for a character beyond U+FFFF.</summary>
    public void Backspace()
    {
        if (caret == 0 || ReadOnly) return;
        int from = StepBack(caret);
        text = text.Remove(from, caret - from);
        caret = from;
        Refresh();
        Changed?.Invoke(text);
    }

    /// <summary>Removes the character after the caret.</summary>
    public void Delete()
    {
        if (caret >= text.Length || ReadOnly) return;
        int to = StepForward(caret);
        text = text.Remove(caret, to - caret);
        Refresh();
        Changed?.Invoke(text);
    }
}

/// <summary>
/// A vertical scroll view: <see cref="Content"/> moves under a viewport of <see cref="UiObject.Size"/>;
/// <see cref="VerticalPosition"/> runs from 1 (top) to 0 (bottom). Drags and the wheel scroll it; the list
/// screens carry a released drag on with their fling, told by <see cref="Dragged"/> and <see cref="Released"/>.
/// </summary>
public class ScrollView : UiObject
{
    public ScrollView(string name) : base(name)
    {
        Content = new SceneObject(name + "Content");
        Add(Content);
        ApplyOffset();
    }

    public SceneObject Content { get; }
    /// <summary>Height of the content in canvas units; the host or the list screen sets it.</summary>
    public float ContentHeight { get; set; }
    public float Offset { get; set; }
    public override bool IsPointerTarget => true;

    /// <summary>Raised on each frame of a drag over the view, and when the drag is released.</summary>
    public event Action? Dragged, Released;
    internal void RaiseDragged() => Dragged?.Invoke();
    internal void RaiseReleased() => Released?.Invoke();

    public float MaxOffset => MathF.Max(0, ContentHeight - Size.Y);

    public float VerticalPosition
    {
        get => MaxOffset <= 0 ? 1f : 1f - Offset / MaxOffset;
        set { Offset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset; ApplyOffset(); }
    }

    /// <summary>Destroys every entry and scrolls back to the top of the now empty list.</summary>
    public void Clear()
    {
        var entries = Content.Children;
        for (int i = entries.Count - 1; i >= 0; i--) entries[i].Destroy();
        ContentHeight = 0;
        Offset = 0;
        ApplyOffset();
    }

    public void ScrollBy(float canvasUnits)
    {
        Offset = Math.Clamp(Offset + canvasUnits, 0, MaxOffset);
        ApplyOffset();
    }

    public void ApplyOffset()
    {
        // Content children are laid out from the viewport's top edge downward.
        Content.LocalPosition = new Vector3(0, -Size.Y / 2 - Offset, 0);
    }
}
