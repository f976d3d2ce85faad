using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zenqua.App;
using Zenqua.Platform;
using NVector2 = System.Numerics.Vector2;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Draws the scene: the tinted background, the world (sprites, texts and strips by depth), the canvas, and
/// the image effect's overlay over the finished picture, straight into the back buffer.
/// <para>
/// Only what changed is drawn again: the <see cref="DisplayList"/> tells the damaged rectangles, and each
/// is drawn whole (background, everything that reaches into it, overlay) under a scissor over the last
/// picture, which the presenter keeps in the back buffer. The background and the overlay are drawn from
/// their small painted pictures, filtered to the window's size as they are drawn: window-sized copies of
/// them would cost a few megabytes each (more in full screen) for no visible difference.
/// </para>
/// </summary>
sealed class Renderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    /// <summary>
    /// The sprite batch's own shaders (the device shares one compiled copy between every sprite effect), for the
    /// board's link strips: drawn with the plain white texture, they need no drawing state of their own, so the
    /// GL driver compiles nothing more for them than for the sprites.
    /// </summary>
    readonly SpriteEffect meshEffect;
    readonly TextureBank textures;
    readonly Text.TextRenderer text;
    readonly DisplayList list;
    /// <summary>The list being drawn: the window's, or a picture's while one is drawn off screen.</summary>
    DisplayList drawn;
    readonly List<Rectangle> areas = [];
    readonly VertexPositionColorTexture[] meshVertices = new VertexPositionColorTexture[64];
    /// <summary>The middle of the plain white texture: every filtered sample there is white.</summary>
    static readonly Vector2 WhiteMiddle = new(0.5f, 0.5f);
    readonly RasterizerState clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    Rectangle area, scissor;
    bool effect;
    Color4 tint;
    readonly TintSteps tintSteps = new();
    /// <summary>The pixel of the screen at the target's top left: the screen's own, except while a capture draws a strip.</summary>
    Point origin;

    public Renderer(GraphicsDevice device, TextureBank textures, Text.TextRenderer text)
    {
        this.device = device;
        this.textures = textures;
        this.text = text;
        batch = new SpriteBatch(device);
        meshEffect = new SpriteEffect(device);
        list = new DisplayList((t, size, bold, rich, wrap) =>
        {
            var m = text.Measure(t, size, bold, rich, wrap);
            return new NVector2(m.X, m.Y);
        });
        drawn = list;
    }

    /// <summary>The frame as listed by the last <see cref="Prepare"/>.</summary>
    public DisplayList List => list;

    /// <summary>The rectangles the last <see cref="Draw"/> drew into the back buffer, in pixels from the top left.</summary>
    public IReadOnlyList<Rectangle> DrawnAreas => areas;

    /// <summary>The screen as the one rectangle to present again.</summary>
    public IReadOnlyList<Rectangle> WholeScreen => wholeScreen.Length == 1 && wholeScreen[0] == list.Screen ? wholeScreen : wholeScreen = [list.Screen];

    Rectangle[] wholeScreen = [];

    /// <summary>Lists the frame at game time <paramref name="time"/>; true when the screen differs from the one listed before.</summary>
    public bool Prepare(Scene scene, bool effect, TimeSpan time)
    {
        var pp = device.PresentationParameters;
        this.effect = effect;
        tint = tintSteps.Next(BackgroundTint(scene), time);
        list.Build(scene, pp.BackBufferWidth, pp.BackBufferHeight, effect, tint, scene.Find<Main>()?.Background);
        return list.Damage.Count > 0;
    }

    /// <summary>
    /// Draws the listed frame into the back buffer: its damaged rectangles, or all of it when
    /// <paramref name="whole"/> (a back buffer whose picture is lost).
    /// </summary>
    public void Draw(bool whole)
    {
        var screen = list.Screen;
        areas.Clear();
        if (whole || list.FullDamage) areas.Add(screen);
        else areas.AddRange(list.Damage);
        foreach (var r in areas) DrawArea(r);
    }

    /// <summary>Everything inside one rectangle: background, world, canvas, overlay.</summary>
    void DrawArea(Rectangle r)
    {
        area = r;
        var whole = new Rectangle(0, 0, drawn.Screen.Width, drawn.Screen.Height);
        SetScissor(r);
        // The background is opaque, so alpha blending draws it exactly as an opaque pass would, and the GL
        // driver has one blend state fewer to compile code for on a cold shader cache.
        Begin(BlendState.AlphaBlend);
        batch.Draw(textures.Background, whole, new Color(tint.R, tint.G, tint.B, 1f));
        batch.End();
        DrawWorld();
        DrawUi();
        if (effect)
        {
            SetScissor(r);
            Begin(BlendState.AlphaBlend);
            batch.Draw(textures.Vignette, whole, Color.White);
            batch.End();
        }
    }

    /// <summary>A batch of sprites under the scissor, filtered, drawn at <see cref="origin"/> of the target.</summary>
    void Begin(BlendState blend) =>
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, null, clipped, null, Matrix.CreateTranslation(-origin.X, -origin.Y, 0));

    void SetScissor(Rectangle r)
    {
        scissor = r;
        device.ScissorRectangle = new Rectangle(r.X - origin.X, r.Y - origin.Y, r.Width, r.Height);
    }

    /// <summary>The size in pixels of the picture that <see cref="ReadPicture"/> reads: the listed frame's.</summary>
    public (int Width, int Height) PictureSize => (list.Screen.Width, list.Screen.Height);

    /// <summary>
    /// Hands the rows of the listed frame to <paramref name="row"/>, top row first: the whole frame as
    /// presented, image effect included. It is drawn a strip of rows at a time into a target of a strip's
    /// size, so a capture never needs a window-sized target.
    /// </summary>
    public void ReadPicture(FrameReader.RowSink row)
    {
        var (w, h) = PictureSize;
        if (w == 0 || h == 0) return;
        int rows = Math.Min(CaptureStripRows, h);
        using var strip = new RenderTarget2D(device, w, rows, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        var reader = FrameReader.Find();
        try
        {
            for (int top = 0; top < h; top += rows)
            {
                int n = Math.Min(rows, h - top);
                device.SetRenderTarget(strip);
                device.Clear(Color.Transparent);
                origin = new Point(0, top);
                DrawArea(new Rectangle(0, top, w, n));
                if (reader != null) reader.ReadRows(w, n, renderTarget: true, row);
                else FrameReader.ReadWhole(device, strip, w, rows, (Span<byte> r) => { if (n-- > 0) row(r); });
            }
        }
        finally
        {
            origin = Point.Zero;
            device.SetRenderTarget(null);
        }
    }

    /// <summary>
    /// Draws a picture of the scene as <paramref name="view"/> lays it out into a target of the picture's own size and
    /// hands its rows to <paramref name="row"/>, top row first: each band of the virtual screen drawn at its place in
    /// the target, without the image effect. The window's list and picture are left as they are.
    /// </summary>
    public void DrawPicture(Scene scene, PictureView view, FrameReader.RowSink row)
    {
        int w = view.Width, h = view.Height;
        if (w <= 0 || h <= 0) return;
        var camera = new Camera("Picture")
        {
            PixelWidth = view.ScreenWidth, PixelHeight = view.ScreenHeight, OrthographicSize = view.CameraHalfHeight,
            LocalPosition = scene.Camera.LocalPosition,
        };
        var canvas = new CanvasFit();
        canvas.Centre(view.ScreenWidth, view.ScreenHeight, view.CanvasScale);
        var picture = new DisplayList((t, size, bold, rich, wrap) =>
        {
            var m = text.Measure(t, size, bold, rich, wrap);
            return new NVector2(m.X, m.Y);
        });
        picture.Build(scene, view.ScreenWidth, view.ScreenHeight, false, tint, scene.Find<Main>()?.Background, camera, canvas, view.Root, view.Hidden);
        bool windowEffect = effect;
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        try
        {
            drawn = picture;
            effect = false;
            device.SetRenderTarget(target);
            device.Clear(Color.Black);
            int at = 0;
            foreach (var (top, rows) in view.Bands)
            {
                // The band's first screen row lands on the target's row at.
                origin = new Point(0, top - at);
                DrawArea(new Rectangle(0, top, w, rows));
                at += rows;
            }
            var reader = FrameReader.Find();
            if (reader != null) reader.ReadRows(w, h, renderTarget: true, row);
            else FrameReader.ReadWhole(device, target, w, h, row);
        }
        finally
        {
            drawn = list;
            effect = windowEffect;
            origin = Point.Zero;
            device.SetRenderTarget(null);
        }
    }

    /// <summary>Rows of the picture a capture draws at a time.</summary>
    const int CaptureStripRows = 256;

    /// <summary>The colour the background pass tints its picture with.</summary>
    public static Color4 BackgroundTint(Scene scene)
    {
        var main = scene.Find<Main>();
        var t = main?.BackgroundMaterials.Length > 0 ? main.BackgroundMaterials[0].T : new System.Numerics.Vector4(0.0173f, 0.3756f, 0.5547f, 1);
        return new Color4(t.X, t.Y, t.Z, 1f);
    }

    // ---- world ----

    void DrawWorld()
    {
        var camera = drawn.Camera;
        var ppu = camera.PixelsPerUnit;
        bool inBatch = false;
        var items = drawn.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind > DrawKind.Mesh) break;
            if (!item.Bounds.Intersects(area)) continue;
            var obj = item.Object;
            if (item.Kind == DrawKind.Mesh)
            {
                if (inBatch) { batch.End(); inBatch = false; }
                DrawMesh((StripMesh)obj, camera);
                continue;
            }
            if (!inBatch) { Begin(BlendState.AlphaBlend); inBatch = true; }
            var p = camera.WorldToScreen(obj.WorldPosition);
            var s = obj.WorldScale;
            if (obj is SpriteObject sprite && sprite.Sprite != null)
            {
                var tex = textures.Get(sprite.Sprite);
                if (tex == null) continue;
                float pw = sprite.Sprite.Width * s.X * ppu.X, ph = sprite.Sprite.Height * s.Y * ppu.Y;
                if (pw <= 0 || ph <= 0) continue;
                batch.Draw(tex, new Vector2(p.X, p.Y), null, ToColor(sprite.Color), 0f, new Vector2(tex.Width / 2f, tex.Height / 2f),
                    new Vector2(pw / tex.Width, ph / tex.Height), SpriteEffects.None, 0f);
            }
            else if (obj is WorldText wt && wt.Text.Length > 0)
            {
                float size = wt.FontSize * ppu.Y;
                if (size * s.Y >= 1) text.Draw(batch, wt.Text, new Vector2(p.X, p.Y), size, ToColor(wt.Color), TextAlign.Center, wt.Bold, false, 0, new Vector2(s.X, s.Y));
            }
        }
        if (inBatch) batch.End();
    }

    void DrawMesh(StripMesh mesh, Camera camera)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        if (v.Length == 0 || tris.Length < 3 || mesh.Color.A <= 0.004f) return;
        int n = Math.Min(v.Length, meshVertices.Length);
        var c = ToColor(mesh.Color);
        for (int i = 0; i < n; i++)
        {
            var p = camera.WorldToScreen(v[i]);
            meshVertices[i] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), c, WhiteMiddle);
        }
        // The same states and the same placement as a sprite batch begun by Begin.
        meshEffect.TransformMatrix = Matrix.CreateTranslation(-origin.X, -origin.Y, 0);
        device.BlendState = BlendState.AlphaBlend;
        device.RasterizerState = clipped;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in meshEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Applying the effect binds its own (empty) texture parameter, as it does for a sprite batch, which
            // binds each batch's texture after it.
            device.Textures[0] = textures.White;
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, meshVertices, 0, n, tris, 0, tris.Length / 3);
        }
    }

    // ---- canvas ----

    void DrawUi()
    {
        var canvas = drawn.Canvas;
        SetScissor(area);
        Begin(BlendState.AlphaBlend);
        var items = drawn.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind < DrawKind.Image || !item.Bounds.Intersects(area)) continue;
            // An entry of a list: drawn within the list's view.
            var want = item.Clip == DisplayList.Unclipped ? area : Rectangle.Intersect(area, item.Clip);
            if (want.Width <= 0 || want.Height <= 0) continue;
            if (want != scissor)
            {
                batch.End();
                SetScissor(want);
                Begin(BlendState.AlphaBlend);
            }
            DrawUiObject((UiObject)item.Object, canvas);
        }
        batch.End();
    }

    void DrawUiObject(UiObject ui, CanvasFit canvas)
    {
        var p = ui.WorldPosition;
        var s = ui.WorldScale;
        var centre = canvas.CanvasToScreen(new NVector2(p.X, p.Y));
        float scale = canvas.Scale;
        switch (ui)
        {
            case Image image when image.Color.A > 0.004f:
            {
                float w = ui.Size.X * s.X * scale, h = ui.Size.Y * s.Y * scale;
                if (w <= 0 || h <= 0) break;
                var tex = image.Sprite != null ? textures.Get(image.Sprite) ?? textures.White : textures.White;
                // The keyboard focus: the button's own shape in white, a little larger, behind it.
                if (image is Button { Focused: true }) DrawFocus(tex, centre, w, h, image.Color.A < 0.95f);
                batch.Draw(tex, new Rectangle((int)(centre.X - w / 2), (int)(centre.Y - h / 2), (int)w, (int)h), ToColor(image.Color));
                if (image is TextInput input) DrawInput(input, centre, scale, s);
                break;
            }
            case Label label when label.Text.Length > 0 && label.Color.A > 0.004f:
            {
                // The object's scale goes to the painter apart from the size, so a pulsing label keeps its layout.
                float size = drawn.LabelPixelSize(label, scale);
                if (size * s.Y < 1) break;
                float wrap = label.Wrap ? label.Size.X * scale : 0;
                var anchor = new Vector2(centre.X, centre.Y);
                if (label.Align == TextAlign.Left) anchor.X -= label.Size.X * s.X * scale / 2;
                else if (label.Align == TextAlign.Right) anchor.X += label.Size.X * s.X * scale / 2;
                if (drawn.LabelOverflow(label, scale, size, centre.Y) is { } cut)
                {
                    // Too long for its box at any size it takes: its first lines, cut at the box.
                    anchor.Y = cut.AnchorY;
                    var outer = scissor;
                    var inside = Rectangle.Intersect(outer, new Rectangle(outer.X, (int)MathF.Floor(cut.Top), outer.Width, (int)MathF.Ceiling(cut.Bottom - cut.Top)));
                    if (inside.Width <= 0 || inside.Height <= 0) break;
                    batch.End();
                    SetScissor(inside);
                    Begin(BlendState.AlphaBlend);
                    text.Draw(batch, label.Text, anchor, size, ToColor(label.Color), label.Align, label.Bold, label.RichText, wrap, new Vector2(s.X, s.Y));
                    batch.End();
                    SetScissor(outer);
                    Begin(BlendState.AlphaBlend);
                    break;
                }
                text.Draw(batch, label.Text, anchor, size, ToColor(label.Color), label.Align, label.Bold, label.RichText, wrap, new Vector2(s.X, s.Y));
                break;
            }
        }
    }

    /// <summary>
    /// A text field's text (or its dimmed placeholder) from its left edge, wrapped at its width when it has several
    /// lines and clipped to the field, scrolled to the caret's line when it is taller.
    /// </summary>
    void DrawInput(TextInput input, NVector2 centre, float scale, System.Numerics.Vector3 s)
    {
        string shown = input.DisplayText;
        var colour = input.TextColor;
        if (input.Text.Length == 0 && !input.HasFocus) { shown = input.Placeholder; colour = colour with { A = colour.A * 0.45f }; }
        if (shown.Length == 0) return;
        float size = input.FontSize * scale;
        var box = new NVector2(input.Size.X * s.X * scale, input.Size.Y * s.Y * scale);
        var (at, wrap, top, bottom) = drawn.InputText(shown, input.MultiLine, size, scale, centre, box);
        var field = new Rectangle((int)MathF.Floor(centre.X - box.X / 2), (int)MathF.Floor(top), (int)MathF.Ceiling(box.X) + 1, (int)MathF.Ceiling(bottom - top));
        var outer = scissor;
        var inside = Rectangle.Intersect(outer, field);
        if (inside.Width <= 0 || inside.Height <= 0) return;
        batch.End();
        SetScissor(inside);
        Begin(BlendState.AlphaBlend);
        text.Draw(batch, shown, new Vector2(at.X, at.Y), size, ToColor(colour), TextAlign.Left, false, false, wrap, new Vector2(s.X, s.Y));
        batch.End();
        SetScissor(outer);
        Begin(BlendState.AlphaBlend);
    }

    void DrawFocus(Texture2D shape, NVector2 centre, float w, float h, bool translucent)
    {
        float ring = DisplayList.FocusRing(w, h);
        batch.Draw(shape, new Rectangle((int)(centre.X - w / 2 - ring), (int)(centre.Y - h / 2 - ring), (int)(w + 2 * ring), (int)(h + 2 * ring)), new Color(255, 255, 255, 235));
        // A see-through button would show the white through itself: darken its inside so only a rim remains.
        if (translucent) batch.Draw(shape, new Rectangle((int)(centre.X - w / 2), (int)(centre.Y - h / 2), (int)w, (int)h), new Color(0, 0, 0, 170));
    }

    static Color ToColor(Color4 c)
    {
        // Our colours are straight alpha; the batch blends premultiplied.
        float a = Math.Clamp(c.A, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    public void Dispose()
    {
        clipped.Dispose();
        batch.Dispose();
        meshEffect.Dispose();
        text.Dispose();
    }
}
