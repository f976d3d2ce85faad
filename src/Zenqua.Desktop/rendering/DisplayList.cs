using Microsoft.Xna.Framework;
using Zenqua.Platform;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Zenqua.Desktop.Rendering;

/// <summary>Size in pixels of a text block: text, size in pixels, bold, rich markers, wrap width (0: none).</summary>
public delegate NVector2 TextMeasure(string text, float sizePx, bool bold, bool rich, float wrapWidth);

/// <summary>What a display list entry draws.</summary>
public enum DrawKind { Sprite, WorldText, Mesh, Image, Label }

/// <summary>
/// One thing the renderer draws, in drawing order: the scene object, the pixels it can touch
/// (<see cref="Bounds"/>, already cut to its list's clip) and the clip it is drawn under.
/// </summary>
public readonly record struct DrawItem(SceneObject Object, DrawKind Kind, Rectangle Bounds, Rectangle Clip);

/// <summary>
/// The frame to draw as a list, and what changed on screen since the last frame it was built for.
/// <para>
/// Every drawable is listed in the renderer's order (the world by depth, then the canvas in scene order)
/// with a 64-bit digest of every property the renderer reads and the screen rectangle it covers. An
/// object whose digest changed damages the rectangle it covered and the one it covers now; an object that
/// appeared or went away damages its own; a change of the frame as a whole (its size, the camera, the
/// canvas fit, the background tint as drawn, the image effect) or of the order of what stays damages the
/// whole screen. Redrawing everything inside the damaged rectangles, in order, over the last picture gives
/// the same pixels as drawing the whole frame. A property left out of a digest would leave the screen
/// stale, so a digest takes every drawn property of its object, even some that turn out not to change
/// the pixels; rectangles are generous, since too small a one would leave part of an object behind.
/// </para>
/// </summary>
public sealed class DisplayList
{
    /// <summary>
    /// Past this many separate rectangles, the closest ones are joined: each rectangle is a pass over the
    /// list, and with software GL a pass costs more than the pixels a joined rectangle adds.
    /// </summary>
    public const int MaxRectangles = 2;
    /// <summary>Linear filtering and rounding to whole pixels can reach this far outside an object's rectangle.</summary>
    const int Margin = 2;

    /// <summary>The clip of objects outside any list.</summary>
    public static readonly Rectangle Unclipped = new(int.MinValue / 2, int.MinValue / 2, int.MaxValue, int.MaxValue);

    readonly TextMeasure measure;
    readonly List<DrawItem> items = [];
    readonly List<DrawItem> world = [];
    readonly List<int> worldOrder = [];
    readonly Dictionary<SceneObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<SceneObject> gone = [];
    readonly List<Rectangle> damage = [];
    readonly WorldDepth depth;
    Scene scene = null!;
    CanvasFit canvas = null!;
    Camera camera = null!;
    NVector2 ppu;
    Rectangle screen;
    ulong frameDigest;
    int stamp, previousOrdinal;
    bool built, reordered;
    SceneObject? background;
    IReadOnlySet<SceneObject>? hidden;

    struct Entry
    {
        public ulong Digest;
        public Rectangle Bounds;
        public int Ordinal, Stamp;
    }

    public DisplayList(TextMeasure measure)
    {
        this.measure = measure;
        depth = new WorldDepth(world);
    }

    /// <summary>What to draw, in order: the world by depth, then the canvas.</summary>
    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>The damaged rectangles since the last build, joined, within the screen; empty when nothing changed.</summary>
    public IReadOnlyList<Rectangle> Damage => damage;

    /// <summary>Whether the last build damaged the whole screen.</summary>
    public bool FullDamage { get; private set; }

    /// <summary>The camera and the canvas fit the frame was listed with.</summary>
    public Camera Camera => camera;
    public CanvasFit Canvas => canvas;

    /// <summary>The screen, in pixels.</summary>
    public Rectangle Screen => screen;

    /// <summary>The next build damages the whole screen (a picture that was lost, a window uncovered).</summary>
    public void Invalidate() => built = false;

    /// <summary>
    /// Lists the frame and works out its damage against the frame of the previous build.
    /// <paramref name="background"/> is drawn by a pass of its own and left out of the list.
    /// </summary>
    public void Build(Scene scene, int width, int height, bool effect, Color4 backgroundTint, SceneObject? background = null) =>
        Build(scene, width, height, effect, backgroundTint, background, scene.Camera, scene.Canvas, null, null);

    /// <summary>
    /// The same for a picture drawn off screen: the frame seen by <paramref name="camera"/> and fitted by
    /// <paramref name="canvas"/> instead of the scene's own, with only <paramref name="root"/>'s objects (all of the
    /// scene when null) and none of <paramref name="hidden"/> or their children.
    /// </summary>
    public void Build(Scene scene, int width, int height, bool effect, Color4 backgroundTint, SceneObject? background,
        Camera camera, CanvasFit canvas, SceneObject? root, IReadOnlySet<SceneObject>? hidden)
    {
        this.scene = scene;
        this.background = background;
        this.hidden = hidden;
        this.canvas = canvas;
        this.camera = camera;
        ppu = camera.PixelsPerUnit;
        screen = new Rectangle(0, 0, width, height);
        damage.Clear();
        FullDamage = false;

        var digest = new Digest();
        digest.Add(width);
        digest.Add(height);
        digest.Add(effect ? 1 : 0);
        digest.AddBytes(backgroundTint);
        digest.Add(camera.OrthographicSize);
        digest.Add(camera.PixelWidth);
        digest.Add(camera.PixelHeight);
        digest.Add(camera.WorldPosition);
        digest.Add(camera.LocalScale);
        digest.Add(camera.Viewport.X);
        digest.Add(camera.Viewport.Y);
        digest.Add(camera.Viewport.Width);
        digest.Add(camera.Viewport.Height);
        digest.Add(canvas.Scale);
        digest.Add(canvas.Origin.X);
        digest.Add(canvas.Origin.Y);
        bool whole = !built || digest.Value != frameDigest;
        frameDigest = digest.Value;
        built = true;

        stamp++;
        previousOrdinal = -1;
        reordered = false;
        items.Clear();
        world.Clear();
        worldOrder.Clear();
        if (root != null) CollectWorld(root);
        else foreach (var r in scene.Roots) CollectWorld(r);
        for (int i = 0; i < world.Count; i++) worldOrder.Add(i);
        worldOrder.Sort(depth);
        foreach (int i in worldOrder) Track(world[i], Unclipped);
        if (root != null) CollectUi(root, Unclipped);
        else foreach (var r in scene.Roots) CollectUi(r, Unclipped);

        foreach (var (obj, entry) in entries)
        {
            if (entry.Stamp == stamp) continue;
            gone.Add(obj);
            AddDamage(entry.Bounds);
        }
        foreach (var obj in gone) entries.Remove(obj);
        gone.Clear();

        if (whole || reordered)
        {
            damage.Clear();
            damage.Add(screen);
            FullDamage = true;
        }
        else
        {
            Join();
        }
    }

    // ---- the renderer's order ----

    void CollectWorld(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj == background || hidden?.Contains(obj) == true) return;
        if (obj is SpriteObject or WorldText or StripMesh) world.Add(new DrawItem(obj, default, default, Unclipped));
        var children = obj.Children;
        // Canvas objects are drawn by the canvas pass, whatever they hang under.
        for (int i = 0; i < children.Count; i++) if (!children[i].IsUi) CollectWorld(children[i]);
    }

    void CollectUi(SceneObject obj, Rectangle clip)
    {
        if (!obj.ActiveInHierarchy || hidden?.Contains(obj) == true) return;
        if (obj is ScrollView view)
        {
            CollectScrollView(view, clip);
            return;
        }
        if (obj is Image) Track(new DrawItem(obj, DrawKind.Image, default, clip), clip);
        else if (obj is Label) Track(new DrawItem(obj, DrawKind.Label, default, clip), clip);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) CollectUi(children[i], clip);
    }

    /// <summary>A list: its entries clipped to the view, those wholly outside it left out.</summary>
    void CollectScrollView(ScrollView view, Rectangle outer)
    {
        var p = view.WorldPosition;
        float top = p.Y - view.Size.Y / 2, bottom = p.Y + view.Size.Y / 2;
        var clip = ScrollClip(view, canvas);
        clip = Rectangle.Intersect(clip, outer == Unclipped ? screen : outer);
        var entriesOfView = view.Content.Children;
        for (int i = 0; i < entriesOfView.Count; i++)
        {
            var entry = entriesOfView[i];
            if (entry is UiObject e)
            {
                float y = e.WorldPosition.Y, half = e.Size.Y * e.WorldScale.Y / 2;
                if (y + half < top || y - half > bottom) continue;
            }
            CollectUi(entry, clip);
        }
    }

    /// <summary>The pixels a list's entries are drawn within.</summary>
    public static Rectangle ScrollClip(ScrollView view, CanvasFit canvas)
    {
        var p = view.WorldPosition;
        var a = canvas.CanvasToScreen(new NVector2(p.X - view.Size.X / 2, p.Y - view.Size.Y / 2));
        var b = canvas.CanvasToScreen(new NVector2(p.X + view.Size.X / 2, p.Y + view.Size.Y / 2));
        return new Rectangle((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y));
    }

    // ---- digests and damage ----

    void Track(DrawItem item, Rectangle clip)
    {
        var obj = item.Object;
        var kind = item.Kind;
        var d = new Digest();
        switch (obj)
        {
            case SpriteObject sprite:
                kind = DrawKind.Sprite;
                d.Add(1);
                d.Add(sprite.Sprite);
                d.AddBytes(sprite.Color);
                break;
            case WorldText text:
                kind = DrawKind.WorldText;
                d.Add(2);
                d.Add(text.Text);
                d.Add(text.FontSize);
                d.AddBytes(text.Color);
                d.Add(text.Bold ? 1 : 0);
                break;
            case StripMesh mesh:
                kind = DrawKind.Mesh;
                d.Add(3);
                d.AddBytes(mesh.Color);
                foreach (var v in mesh.Vertices) d.Add(v);
                foreach (int t in mesh.Triangles) d.Add(t);
                break;
            case Label label:
                d.Add(4);
                d.Add(label.Text);
                d.Add(label.FontSize);
                d.Add(label.MinFontSize);
                d.AddBytes(label.Color);
                d.Add((int)label.Align | (label.RichText ? 8 : 0) | (label.Bold ? 16 : 0) | (label.Wrap ? 32 : 0));
                break;
            case Image image:
                d.Add(5);
                d.Add(image.Sprite);
                d.AddBytes(image.Color);
                d.Add(image is Button { Focused: true } ? 1 : 0);
                if (image is TextInput input)
                {
                    d.Add(input.DisplayText);
                    d.Add(input.Placeholder);
                    d.Add(input.FontSize);
                    d.AddBytes(input.TextColor);
                }
                break;
        }
        d.Add(obj.WorldPosition);
        d.Add(obj.WorldScale);
        if (obj is UiObject ui)
        {
            d.Add(ui.Size.X);
            d.Add(ui.Size.Y);
        }
        d.Add(clip);

        int ordinal = items.Count;
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(entries, obj, out bool known);
        if (known)
        {
            if (entry.Ordinal < previousOrdinal) reordered = true;
            previousOrdinal = entry.Ordinal;
            if (entry.Digest != d.Value)
            {
                AddDamage(entry.Bounds);
                entry.Bounds = Cut(BoundsOf(obj), clip);
                AddDamage(entry.Bounds);
            }
        }
        else
        {
            entry.Bounds = Cut(BoundsOf(obj), clip);
            AddDamage(entry.Bounds);
        }
        entry.Digest = d.Value;
        entry.Ordinal = ordinal;
        entry.Stamp = stamp;
        items.Add(item with { Kind = kind, Bounds = entry.Bounds });
    }

    static Rectangle Cut(Rectangle bounds, Rectangle clip) => clip == Unclipped ? bounds : Rectangle.Intersect(bounds, clip);

    void AddDamage(Rectangle r)
    {
        r = Rectangle.Intersect(r, screen);
        if (r.Width > 0 && r.Height > 0) damage.Add(r);
    }

    /// <summary>
    /// Joins overlapping or nearby rectangles (where one rectangle costs little more than two), and then the
    /// closest pairs until at most <see cref="MaxRectangles"/> remain: each rectangle is a pass over the list.
    /// </summary>
    void Join()
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < damage.Count && !joined; i++)
            {
                for (int j = i + 1; j < damage.Count; j++)
                {
                    var u = Rectangle.Union(damage[i], damage[j]);
                    if (Area(u) <= (Area(damage[i]) + Area(damage[j])) * 5 / 4 + 64 * 64)
                    {
                        damage[i] = u;
                        damage.RemoveAt(j);
                        joined = true;
                        break;
                    }
                }
            }
        }
        while (damage.Count > MaxRectangles)
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < damage.Count; i++)
            {
                for (int j = i + 1; j < damage.Count; j++)
                {
                    long grow = Area(Rectangle.Union(damage[i], damage[j])) - Area(damage[i]) - Area(damage[j]);
                    if (grow < best) (best, bi, bj) = (grow, i, j);
                }
            }
            damage[bi] = Rectangle.Union(damage[bi], damage[bj]);
            damage.RemoveAt(bj);
        }
        if (damage.Count == 1 && damage[0] == screen) FullDamage = true;
    }

    static long Area(Rectangle r) => (long)r.Width * r.Height;

    // ---- where things land ----

    /// <summary>The pixels an object can touch, with a margin; the geometry is the renderer's.</summary>
    Rectangle BoundsOf(SceneObject obj)
    {
        switch (obj)
        {
            case SpriteObject { Sprite: { } sprite } s:
            {
                var c = camera.WorldToScreen(s.WorldPosition);
                var scale = s.WorldScale;
                return Around(c.X, c.Y, MathF.Abs(sprite.Width * scale.X * ppu.X), MathF.Abs(sprite.Height * scale.Y * ppu.Y), Margin);
            }
            case WorldText t when t.Text.Length > 0:
            {
                var c = camera.WorldToScreen(t.WorldPosition);
                var scale = t.WorldScale;
                float size = t.FontSize * ppu.Y;
                return TextBounds(t.Text, size, t.Bold, false, 0, c.X, TextAlign.Center, c.Y, scale);
            }
            case StripMesh mesh when mesh.Vertices.Length > 0:
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var v in mesh.Vertices)
                {
                    var p = camera.WorldToScreen(v);
                    x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                    x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                }
                return Around((x0 + x1) / 2, (y0 + y1) / 2, x1 - x0, y1 - y0, Margin);
            }
            case Image image:
            {
                var c = canvas.CanvasToScreen(new NVector2(image.WorldPosition.X, image.WorldPosition.Y));
                var scale = image.WorldScale;
                float w = MathF.Abs(image.Size.X * scale.X * canvas.Scale), h = MathF.Abs(image.Size.Y * scale.Y * canvas.Scale);
                // The focus ring reaches past the button.
                float ring = image is Button { Focused: true } ? FocusRing(w, h) : 0;
                return Around(c.X, c.Y, w + 2 * ring, h + 2 * ring, Margin);
            }
            case Label label when label.Text.Length > 0:
            {
                var c = canvas.CanvasToScreen(new NVector2(label.WorldPosition.X, label.WorldPosition.Y));
                var scale = label.WorldScale;
                float size = LabelPixelSize(label, canvas.Scale);
                float wrap = label.Wrap ? label.Size.X * canvas.Scale : 0;
                float x = c.X;
                if (label.Align == TextAlign.Left) x -= label.Size.X * scale.X * canvas.Scale / 2;
                else if (label.Align == TextAlign.Right) x += label.Size.X * scale.X * canvas.Scale / 2;
                return TextBounds(label.Text, size, label.Bold, label.RichText, wrap, x, label.Align, c.Y, scale);
            }
        }
        return Rectangle.Empty;
    }

    /// <summary>
    /// Where a text field's <paramref name="shown"/> text is drawn at <paramref name="sizePx"/>, its box centred on
    /// <paramref name="centre"/> and <paramref name="box"/> pixels large: the anchor (left edge, middle of the block),
    /// the wrap width and the rows of pixels it is clipped to. A multi-line text taller than the box scrolls by whole
    /// lines: as many whole lines as the box holds are shown, down to the line that holds the caret (the end of the
    /// text when there is no caret), so no line shows in part and nothing is drawn outside the field.
    /// </summary>
    public (NVector2 Anchor, float Wrap, float Top, float Bottom) InputText(string shown, bool multiLine, float sizePx, float canvasScale, NVector2 centre, NVector2 box)
    {
        float pad = InputPadding * canvasScale;
        float wrap = multiLine ? box.X - 2 * pad : 0;
        var anchor = new NVector2(centre.X - box.X / 2 + pad, centre.Y);
        float top = centre.Y - box.Y / 2, bottom = centre.Y + box.Y / 2;
        if (!multiLine || sizePx <= 0 || shown.Length == 0) return (anchor, wrap, top, bottom);
        float inner = box.Y - 2 * InputPaddingY * canvasScale;
        var block = measure(shown, sizePx, false, false, wrap);
        float line = measure("Ag", sizePx, false, false, 0).Y;
        if (block.Y <= inner || inner <= 0 || line <= 0) return (anchor, wrap, top, bottom);
        int lines = Math.Max(1, (int)MathF.Round(block.Y / line)), shownLines = Math.Clamp((int)(inner / line), 1, lines);
        // The text up to the end of the caret's word wraps as the whole text does, so its height ends at the caret's line.
        int caret = shown.IndexOf(TextInput.CaretMark);
        int end = caret < 0 ? shown.Length : caret + 1;
        while (end < shown.Length && !char.IsWhiteSpace(shown[end])) end++;
        int caretLines = end >= shown.Length ? lines : Math.Max(1, (int)MathF.Round(measure(shown[..end], sizePx, false, false, wrap).Y / line));
        int first = Math.Clamp(caretLines - shownLines, 0, lines - shownLines);
        float view = shownLines * line;
        top = centre.Y - view / 2;
        anchor.Y = top - first * line + block.Y / 2;
        return (anchor, wrap, top, top + view);
    }

    /// <summary>
    /// For a wrapped label with a least size whose text is taller than its box even at that size (a message far
    /// longer than ours, from another game): the middle of its block placed so that its first lines show, and the
    /// rows of pixels it is cut to, its box's height in whole lines. Null when the text fits.
    /// </summary>
    public (float AnchorY, float Top, float Bottom)? LabelOverflow(Label label, float canvasScale, float sizePx, float centreY)
    {
        if (!label.Wrap || !(label.MinFontSize > 0) || label.Text.Length == 0 || sizePx <= 0) return null;
        float box = label.Size.Y * label.WorldScale.Y * canvasScale;
        var block = measure(label.Text, sizePx, label.Bold, label.RichText, label.Size.X * canvasScale);
        if (block.Y <= box) return null;
        float line = measure("Ag", sizePx, label.Bold, false, 0).Y;
        float shown = line > 0 ? MathF.Max(line, MathF.Floor(box / line) * line) : box;
        float top = centreY - shown / 2;
        return (top + block.Y / 2, top, top + shown);
    }

    /// <summary>A text field's inner margins on the reference canvas, left and right, then top and bottom.</summary>
    public const float InputPadding = 24, InputPaddingY = 14;

    /// <summary>
    /// The size in pixels a label's text is drawn at: its font size on the screen, or, for a label with a least
    /// size, a tenth smaller at a time until it fits, never below the least size: a wrapped label until its lines
    /// fit its height, a one-line label until its line fits its width. The sizes tried are measured once each and
    /// then come from the painter's layout cache.
    /// </summary>
    public float LabelPixelSize(Label label, float canvasScale)
    {
        float size = label.FontSize * canvasScale, least = label.MinFontSize * canvasScale;
        if (!(least > 0) || least >= size || label.Text.Length == 0) return size;
        float width = label.Size.X * canvasScale, height = label.Size.Y * canvasScale;
        while (size > least && !Fits(measure(label.Text, size, label.Bold, label.RichText, label.Wrap ? width : 0))) size = MathF.Max(least, size * 0.9f);
        return size;

        bool Fits(NVector2 block) => label.Wrap ? block.Y <= height : block.X <= width;
    }

    /// <summary>How far the keyboard focus ring reaches past a button of w × h pixels.</summary>
    public static float FocusRing(float w, float h) => MathF.Max(4, MathF.Min(w, h) * 0.06f);

    /// <summary>
    /// A text block around its anchor as the text painter lays it out, with room for glyphs that reach past
    /// their advance and for the painter's own rounding at its atlas size.
    /// </summary>
    Rectangle TextBounds(string text, float sizePx, bool bold, bool rich, float wrap, float anchorX, TextAlign align, float anchorY, NVector3 scale)
    {
        if (sizePx <= 0) return Rectangle.Empty;
        var block = measure(text, sizePx, bold, rich, wrap);
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float w = block.X * sx * 1.05f, h = block.Y * sy;
        float pad = sizePx * MathF.Max(sx, sy) * 0.35f + Margin;
        float left = align switch
        {
            TextAlign.Left => anchorX,
            TextAlign.Right => anchorX - w,
            _ => anchorX - w / 2,
        };
        return Around(left + w / 2, anchorY, w, h, pad);
    }

    static Rectangle Around(float cx, float cy, float w, float h, float pad)
    {
        if (!(w > 0) || !(h > 0) || !float.IsFinite(cx) || !float.IsFinite(cy)) return Rectangle.Empty;
        int x0 = (int)MathF.Floor(Math.Clamp(cx - w / 2 - pad, -1e6f, 1e6f));
        int y0 = (int)MathF.Floor(Math.Clamp(cy - h / 2 - pad, -1e6f, 1e6f));
        int x1 = (int)MathF.Ceiling(Math.Clamp(cx + w / 2 + pad, -1e6f, 1e6f));
        int y1 = (int)MathF.Ceiling(Math.Clamp(cy + h / 2 + pad, -1e6f, 1e6f));
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Far objects first (larger z), ties in scene order.</summary>
    sealed class WorldDepth(List<DrawItem> world) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            float za = world[a].Object.WorldPosition.Z, zb = world[b].Object.WorldPosition.Z;
            if (za != zb) return zb.CompareTo(za);
            return a.CompareTo(b);
        }
    }

    /// <summary>An FNV-1a style digest of the values added.</summary>
    struct Digest()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int value) => Value = (Value ^ (uint)value) * 1099511628211UL;

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(NVector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Rectangle r)
        {
            Add(r.X);
            Add(r.Y);
            Add(r.Width);
            Add(r.Height);
        }

        public void Add(string text)
        {
            Add(text.Length);
            Add(text.GetHashCode(StringComparison.Ordinal));
        }

        public void Add(SpriteAsset? sprite) => Add(sprite == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sprite));

        /// <summary>A colour as the four bytes it is drawn with: changes below one step do not change the picture.</summary>
        public void AddBytes(Color4 c)
        {
            static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
            Add(Byte(c.R) | Byte(c.G) << 8 | Byte(c.B) << 16 | Byte(c.A) << 24);
        }
    }
}
