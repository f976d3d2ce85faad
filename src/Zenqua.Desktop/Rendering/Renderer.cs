using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zenqua.App;
using Zenqua.Platform;
using NVector2 = System.Numerics.Vector2;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// Draws the scene: the tinted background, the world (sprites, texts and strips by depth), the canvas, and
/// the image effect as a render-target pass with our generated overlay.
/// </summary>
sealed class Renderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly BasicEffect meshEffect;
    readonly TextureBank textures;
    readonly Text.TextRenderer text;
    readonly List<SceneObject> world = [];
    readonly DepthComparer depthComparer = new();
    readonly VertexPositionColor[] meshVertices = new VertexPositionColor[64];
    RenderTarget2D? frame;
    bool drewThroughEffect;
    readonly RasterizerState scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    SceneObject? background;

    public Renderer(GraphicsDevice device, TextureBank textures, Text.TextRenderer text)
    {
        this.device = device;
        this.textures = textures;
        this.text = text;
        batch = new SpriteBatch(device);
        meshEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
    }

    public void Draw(Scene scene, bool effect)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        if (effect)
        {
            if (frame == null || frame.Width != w || frame.Height != h)
            {
                frame?.Dispose();
                frame = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            }
            device.SetRenderTarget(frame);
        }
        drewThroughEffect = effect;
        device.Clear(Color.Black);
        DrawBackground(scene, w, h);
        DrawWorld(scene);
        DrawUi(scene);
        if (effect) DrawEffect();
    }

    /// <summary>The frame target the last picture was drawn into, or null when it went straight to the back buffer.</summary>
    RenderTarget2D? EffectTarget => drewThroughEffect ? frame : null;

    /// <summary>The size in pixels of the picture that <see cref="ReadPicture"/> reads.</summary>
    public (int Width, int Height) PictureSize => EffectTarget is { } target
        ? (target.Width, target.Height)
        : (device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

    /// <summary>The image effect: the frame target copied to the back buffer, with the vignette over it.</summary>
    void DrawEffect()
    {
        device.SetRenderTarget(null);
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        batch.Draw(frame, new Rectangle(0, 0, w, h), Color.White);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        batch.Draw(textures.Vignette, new Rectangle(0, 0, w, h), Color.White);
        batch.End();
    }

    /// <summary>
    /// Hands the rows of the picture just drawn to <paramref name="row"/>, top row first, before it is
    /// presented. A picture that went through the effect is read from the frame target: on the first frame
    /// the window's back buffer can still have its old size. Binding the target and the back buffer again
    /// clears the back buffer, so the effect pass is drawn once more afterwards.
    /// </summary>
    public void ReadPicture(FrameReader.RowSink row)
    {
        var target = EffectTarget;
        var (w, h) = PictureSize;
        if (target != null) device.SetRenderTarget(target);
        if (FrameReader.Find() is { } reader) reader.ReadRows(w, h, renderTarget: target != null, row);
        else FrameReader.ReadWhole(device, target, w, h, row);
        if (target != null) DrawEffect();
    }

    /// <summary>The colour the background pass tints its picture with.</summary>
    public static Color4 BackgroundTint(Scene scene)
    {
        var main = scene.Find<Main>();
        var t = main?.BackgroundMaterials.Length > 0 ? main.BackgroundMaterials[0].T : new System.Numerics.Vector4(0.0173f, 0.3756f, 0.5547f, 1);
        return new Color4(t.X, t.Y, t.Z, 1f);
    }

    void DrawBackground(Scene scene, int w, int h)
    {
        var tint = BackgroundTint(scene);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(textures.Background, new Rectangle(0, 0, w, h), new Color(tint.R, tint.G, tint.B, 1f));
        batch.End();
    }

    // ---- world ----

    void DrawWorld(Scene scene)
    {
        world.Clear();
        background = scene.Find<Main>()?.Background;
        foreach (var root in scene.Roots) CollectWorld(root);
        depthComparer.Reset(world);
        world.Sort(depthComparer);
        var camera = scene.Camera;
        var ppu = camera.PixelsPerUnit;
        bool inBatch = false;
        foreach (var obj in world)
        {
            if (obj is StripMesh mesh)
            {
                if (inBatch) { batch.End(); inBatch = false; }
                DrawMesh(mesh, camera);
                continue;
            }
            if (!inBatch) { batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp); inBatch = true; }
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

    void CollectWorld(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj == background) return; // the background has its own pass
        if (obj is SpriteObject or WorldText or StripMesh) world.Add(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) if (!children[i].IsUi) CollectWorld(children[i]);
        // UI children are drawn in the canvas pass.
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
            meshVertices[i] = new VertexPositionColor(new Vector3(p.X, p.Y, 0), c);
        }
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        meshEffect.World = Matrix.Identity;
        meshEffect.View = Matrix.Identity;
        meshEffect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, -1, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.RasterizerState = RasterizerState.CullNone;
        device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in meshEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, meshVertices, 0, n, tris, 0, tris.Length / 3);
        }
    }

    // ---- canvas ----

    void DrawUi(Scene scene)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var root in scene.Roots) DrawUi(root, scene.Canvas);
        batch.End();
    }

    void DrawUi(SceneObject obj, CanvasFit canvas)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj is ScrollView view) { DrawScrollView(view, canvas); return; }
        if (obj is UiObject ui) DrawUiObject(ui, canvas);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawUi(children[i], canvas);
    }

    /// <summary>A list: its entries clipped to the view, those wholly outside it skipped.</summary>
    void DrawScrollView(ScrollView view, CanvasFit canvas)
    {
        var p = view.WorldPosition;
        float top = p.Y - view.Size.Y / 2, bottom = p.Y + view.Size.Y / 2;
        var a = canvas.CanvasToScreen(new NVector2(p.X - view.Size.X / 2, top));
        var b = canvas.CanvasToScreen(new NVector2(p.X + view.Size.X / 2, bottom));
        batch.End();
        var clip = Rectangle.Intersect(new Rectangle((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y)), device.Viewport.Bounds);
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, scissor);
        var entries = view.Content.Children;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is UiObject e)
            {
                float y = e.WorldPosition.Y, half = e.Size.Y * e.WorldScale.Y / 2;
                if (y + half < top || y - half > bottom) continue;
            }
            DrawUi(entry, canvas);
        }
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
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
                float size = label.FontSize * scale;
                if (size * s.Y < 1) break;
                float wrap = label.Wrap ? label.Size.X * scale : 0;
                var anchor = new Vector2(centre.X, centre.Y);
                if (label.Align == TextAlign.Left) anchor.X -= label.Size.X * s.X * scale / 2;
                else if (label.Align == TextAlign.Right) anchor.X += label.Size.X * s.X * scale / 2;
                text.Draw(batch, label.Text, anchor, size, ToColor(label.Color), label.Align, label.Bold, label.RichText, wrap, new Vector2(s.X, s.Y));
                break;
            }
        }
    }

    /// <summary>A text field's text (or its dimmed placeholder) from its left edge, wrapped at its width when it has several lines.</summary>
    void DrawInput(TextInput input, NVector2 centre, float scale, System.Numerics.Vector3 s)
    {
        string shown = input.DisplayText;
        var colour = input.TextColor;
        if (input.Text.Length == 0 && !input.HasFocus) { shown = input.Placeholder; colour = colour with { A = colour.A * 0.45f }; }
        if (shown.Length == 0) return;
        float size = input.FontSize * scale, pad = 24 * scale;
        float width = input.Size.X * s.X * scale;
        float wrap = input.MultiLine ? width - 2 * pad : 0;
        var anchor = new Vector2(centre.X - width / 2 + pad, centre.Y);
        text.Draw(batch, shown, anchor, size, ToColor(colour), TextAlign.Left, false, false, wrap, new Vector2(s.X, s.Y));
    }

    void DrawFocus(Texture2D shape, NVector2 centre, float w, float h, bool translucent)
    {
        float ring = MathF.Max(4, MathF.Min(w, h) * 0.06f);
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
        frame?.Dispose();
        batch.Dispose();
        meshEffect.Dispose();
        text.Dispose();
    }

    /// <summary>Far objects first (larger z), ties in scene order.</summary>
    sealed class DepthComparer : IComparer<SceneObject>
    {
        readonly Dictionary<SceneObject, int> order = [];
        public void Reset(List<SceneObject> items)
        {
            order.Clear();
            for (int i = 0; i < items.Count; i++) order[items[i]] = i;
        }
        public int Compare(SceneObject? a, SceneObject? b)
        {
            float za = a!.WorldPosition.Z, zb = b!.WorldPosition.Z;
            if (za != zb) return zb.CompareTo(za);
            return order[a].CompareTo(order[b]);
        }
    }
}
