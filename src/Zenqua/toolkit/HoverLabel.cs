using System.Numerics;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Toolkit;

/// <summary>
/// Names the button under a resting pointer, or the one holding the keyboard focus, once it has stayed there
/// <see cref="Delay"/> seconds: a few words on an opaque dark pill next to it, gone on the next move of the
/// pointer or the next key. The pill goes where it covers no other control or text: below the button, else
/// above it, else beside it (right, then left); where every place covers something, the one that covers
/// least. While a tile is carried no label is shown, so none ever covers the board.
/// </summary>
public sealed class HoverLabel : Behaviour
{
    public const float Delay = 0.6f;
    const float FontSize = 44f, Gap = 18f, Margin = 16f;
    static readonly Color4 PlateColour = new(0.05f, 0.07f, 0.12f, 1f);

    Image plate = null!;
    Label text = null!;
    Button? target;
    float rested;
    Vector2 lastPointer;
    bool keyboardLed;

    /// <summary>The button whose label is shown, or null.</summary>
    public Button? ShownFor { get; private set; }
    public string Text => text.Text;
    /// <summary>The label's plate, in canvas units (for checks of where it lies).</summary>
    public Image Plate => plate;

    public override int StepOrder => StepOrders.Screen + 60;
    public static HoverLabel Instance() => SceneSingleton<HoverLabel>.Get();

    /// <summary>Adds the label to the scene; call it last, so the label is drawn over every screen.</summary>
    public static HoverLabel Build(Scene scene)
    {
        var root = scene.Add(new SceneObject("HoverLabel"));
        var label = root.AddBehaviour(new HoverLabel());
        label.plate = root.Add(new Image("Plate") { Sprite = Controls.Wide, Color = PlateColour });
        label.text = label.plate.Add(new Label("Text") { FontSize = FontSize, Bold = true, RichText = false });
        label.plate.SetActive(false);
        return label;
    }

    public override void OnStep()
    {
        var input = Scene.Input;
        var pointer = input.PointerPosition;
        bool pointerMoved = Vector2.DistanceSquared(pointer, lastPointer) > 0.25f || input.PointerHeld || input.WheelDelta != 0;
        lastPointer = pointer;
        bool key = AnyKeyReleased(input);
        if (key) keyboardLed = true;
        else if (pointerMoved) keyboardLed = false;

        var candidate = Carrying?.Invoke() == true ? null : keyboardLed ? SceneSingleton<KeyboardFocus>.Get().Focused : ButtonUnder(pointer);
        if (candidate != null && LabelOf(candidate) == null) candidate = null;
        if (pointerMoved || key || candidate != target || candidate == null || !candidate.ActiveInHierarchy)
        {
            Hide();
            target = candidate is { ActiveInHierarchy: true } ? candidate : null;
            rested = 0;
            return;
        }
        rested += Scene.Services.Clock.DeltaTime;
        if (ShownFor == null && rested >= Delay) Show(target!);
    }

    static bool AnyKeyReleased(Input input) => input.ReleasedKeys.Length > 0 || input.Typed.Length > 0;

    /// <summary>A tile is on the move, by the pointer or by the keyboard.</summary>
    /// <summary>A tile is being carried (by the pointer or the keys): no label shows then. The board's builder tells.</summary>
    public static Func<bool>? Carrying { get => SceneLocal<Hook>.Value.carrying; set => SceneLocal<Hook>.Value.carrying = value; }

    sealed class Hook { public Func<bool>? carrying; }

    Button? ButtonUnder(Vector2 pixel) =>
        Scene.HitUi(Scene.Canvas.ScreenToCanvas(pixel)) is Button { Interactable: true } b && b.ActiveInHierarchy ? b : null;

    /// <summary>What a button is called: its own text, else the label of the pictogram it shows.</summary>
    public static string? LabelOf(Button button)
    {
        if (button.HoverText != null) return button.HoverText;
        foreach (var child in button.Children)
            if (child is Label { Text.Length: > 0 } l && HoverLabels.ForGlyph(l.Text) is { } label) return label;
        return null;
    }

    void Show(Button button)
    {
        string label = LabelOf(button)!;
        text.Text = label;
        var size = new Vector2(label.Length * FontSize * 0.58f + 56f, FontSize * 1.7f);
        plate.Size = size;
        text.Size = size;
        var place = Place(button, size, Obstacles(button));
        plate.LocalPosition = new Vector3(place.X, place.Y, 0);
        plate.SetActive(true);
        ShownFor = button;
    }

    /// <summary>A rectangle of the canvas: its centre and its size.</summary>
    public readonly record struct Area(Vector2 Centre, Vector2 Size)
    {
        public float Left => Centre.X - Size.X / 2;
        public float Right => Centre.X + Size.X / 2;
        public float Top => Centre.Y - Size.Y / 2;
        public float Bottom => Centre.Y + Size.Y / 2;

        /// <summary>The area the two have in common, 0 when they do not meet.</summary>
        public float Overlap(Area o) =>
            Math.Max(0, Math.Min(Right, o.Right) - Math.Max(Left, o.Left)) * Math.Max(0, Math.Min(Bottom, o.Bottom) - Math.Max(Top, o.Top));
    }

    /// <summary>
    /// Where a pill of <paramref name="size"/> names <paramref name="button"/>: the first of below, above,
    /// right and left that stays inside the canvas and meets none of <paramref name="obstacles"/>; where the
    /// button sits among others with no room between them, the nearest free place further down or up its
    /// column; else the place that meets the least of them.
    /// </summary>
    public static Vector2 Place(Button button, Vector2 size, IReadOnlyList<Area> obstacles)
    {
        var own = AreaOf(button);
        var c = own.Centre;
        float dy = own.Size.Y / 2 + Gap + size.Y / 2, dx = own.Size.X / 2 + Gap + size.X / 2;
        var best = new Vector2(c.X, c.Y + dy);
        float least = float.MaxValue;
        bool Free(Vector2 p, out Vector2 at)
        {
            // Kept within the canvas' sides; a place off its top or bottom is no place.
            at = p with { X = Math.Clamp(p.X, Margin + size.X / 2, CanvasFit.ReferenceWidth - Margin - size.X / 2) };
            if (at.Y - size.Y / 2 < Margin || at.Y + size.Y / 2 > CanvasFit.ReferenceHeight - Margin) return false;
            var area = new Area(at, size);
            float covered = area.Overlap(own);
            foreach (var o in obstacles) covered += area.Overlap(o);
            if (covered < least) (least, best) = (covered, at);
            return covered <= 0;
        }
        Vector2 found;
        if (Free(new(c.X, c.Y + dy), out found) || Free(new(c.X, c.Y - dy), out found)
            || Free(new(c.X + dx, c.Y), out found) || Free(new(c.X - dx, c.Y), out found))
        {
            return found;
        }
        for (float d = Step; d < CanvasFit.ReferenceHeight; d += Step)
        {
            if (Free(new(c.X, c.Y + dy + d), out found) || Free(new(c.X, c.Y - dy - d), out found)) return found;
        }
        return best;
    }

    /// <summary>How far apart, in canvas units, the places further along a column are tried.</summary>
    const float Step = 8f;

    /// <summary>The area a canvas object takes, at its scale.</summary>
    public static Area AreaOf(UiObject o) =>
        new(new Vector2(o.WorldPosition.X, o.WorldPosition.Y), new Vector2(o.Size.X * MathF.Abs(o.WorldScale.X), o.Size.Y * MathF.Abs(o.WorldScale.Y)));

    /// <summary>
    /// What a label must not cover, in canvas units: every other control and every text on screen (its
    /// letters, not the box they are laid out in), the board's tiles and texts included, each cut to the
    /// list view it is seen through.
    /// </summary>
    List<Area> Obstacles(Button target)
    {
        var found = new List<Area>();
        foreach (var root in Scene.Roots) Collect(root, target, null, found);
        return found;
    }

    void Collect(SceneObject o, Button target, Area? clip, List<Area> found)
    {
        if (!o.ActiveInHierarchy || o == target || o == plate || ReferenceEquals(o, Owner)) return;
        Area? area = o switch
        {
            Button b when b.Color.A > 0.05f => AreaOf(b),
            TextInput t => AreaOf(t),
            Label { Text.Length: > 0 } l when l.Color.A > 0.05f => TextArea(l),
            SpriteObject { Sprite: not null } sprite when sprite.Color.A > 0.05f => WorldArea(sprite.WorldPosition, sprite.Sprite.Width * sprite.WorldScale.X, sprite.Sprite.Height * sprite.WorldScale.Y),
            WorldText { Text.Length: > 0 } w when w.Color.A > 0.05f => WorldArea(w.WorldPosition, w.FontSize * 0.6f * LongestLine(w.Text) * w.WorldScale.X, w.FontSize * 1.2f * Lines(w.Text) * w.WorldScale.Y),
            _ => null,
        };
        if (area is { } a && clip is { } view) area = Cut(a, view);
        // The background and the screen-wide panels are no control: only what is smaller than half the canvas counts.
        if (area is { Size.X: > 0, Size.Y: > 0 } found1 && found1.Size.X * found1.Size.Y < CanvasFit.ReferenceWidth * CanvasFit.ReferenceHeight / 2) found.Add(found1);
        if (o is ScrollView list) clip = clip is { } outer ? Cut(AreaOf(list), outer) : AreaOf(list);
        // A button's own pictogram and caption are the button.
        if (o is Button) return;
        foreach (var child in o.Children) Collect(child, target, clip, found);
    }

    static Area Cut(Area a, Area view)
    {
        float l = Math.Max(a.Left, view.Left), r = Math.Min(a.Right, view.Right), t = Math.Max(a.Top, view.Top), b = Math.Min(a.Bottom, view.Bottom);
        return r <= l || b <= t ? default : new Area(new Vector2((l + r) / 2, (t + b) / 2), new Vector2(r - l, b - t));
    }

    /// <summary>Where a label's letters lie: its lines at about 0.58 of the size per character, placed as it aligns them.</summary>
    static Area TextArea(Label l)
    {
        var box = AreaOf(l);
        float scale = MathF.Abs(l.WorldScale.Y);
        string shown = l.RichText ? l.Text.Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal) : l.Text;
        float w = LongestLine(shown) * l.FontSize * 0.58f * MathF.Abs(l.WorldScale.X);
        if (l.Wrap || w > box.Size.X) w = Math.Min(w, box.Size.X);
        float h = Math.Min(Lines(shown) * l.FontSize * 1.25f * scale, Math.Max(box.Size.Y, l.FontSize * 1.25f * scale));
        float x = l.Align switch
        {
            TextAlign.Left => box.Left + w / 2,
            TextAlign.Right => box.Right - w / 2,
            _ => box.Centre.X,
        };
        return new Area(new Vector2(x, box.Centre.Y), new Vector2(w, h));
    }

    /// <summary>A world rectangle of <paramref name="width"/> × <paramref name="height"/> units around a point, on the canvas.</summary>
    Area WorldArea(Vector3 centre, float width, float height)
    {
        var camera = Scene.Camera;
        var canvas = Scene.Canvas;
        var a = canvas.ScreenToCanvas(camera.WorldToScreen(centre - new Vector3(MathF.Abs(width) / 2, MathF.Abs(height) / 2, 0)));
        var b = canvas.ScreenToCanvas(camera.WorldToScreen(centre + new Vector3(MathF.Abs(width) / 2, MathF.Abs(height) / 2, 0)));
        return new Area((a + b) / 2, Vector2.Abs(b - a));
    }

    static int Lines(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }

    static int LongestLine(string text)
    {
        int longest = 0, run = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                longest = Math.Max(longest, run);
                run = 0;
            }
            else
            {
                run++;
            }
        }
        return Math.Max(longest, run);
    }

    void Hide()
    {
        if (ShownFor == null) return;
        plate.SetActive(false);
        ShownFor = null;
    }
}
