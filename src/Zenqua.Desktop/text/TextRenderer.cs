using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zenqua.Platform;

namespace Zenqua.Desktop.Text;

/// <summary>
/// Measures and draws texts: several lines, optional word wrap, optional rich bold markers,
/// pictograms through the font fallback. A text in scripts of one glyph per character (Latin, Greek,
/// Cyrillic, the pictograms) is drawn by the font system in runs, segments of the original string.
/// Any other text is shaped: its glyphs are placed once by the shaped layout and drawn one by one
/// from the glyph atlas; the shaper and the atlas are made the first time such a text is drawn.
/// Layouts are cached per text instance, size, atlas and flags, so drawing an unchanged text
/// allocates nothing.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    /// <summary>Beyond this many cached layouts the least recently used half is dropped.</summary>
    public const int MaxCachedLayouts = TextLayoutCache.MaxCachedLayouts;

    readonly GraphicsDevice device;
    readonly FontLibrary fonts;
    ShapedText? shapedText;
    readonly TextLayoutCache layouts = new();
    readonly TextLayoutBuilder builder = new();
    readonly StringBuilder scratch = new();
    readonly TextLayoutBuilder.MeasureRun measureRun;
    DynamicSpriteFont? measureRegular;
    DynamicSpriteFont? measureBold;
    float measureRatio;

    public TextRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        // The font atlases are created on the device of the sprite batch that draws them.
        ArgumentNullException.ThrowIfNull(device);
        this.device = device;
        this.fonts = fonts;
        measureRun = MeasureSegment;
    }

    /// <summary>Size in pixels of the text block (widest line, all lines) at the given size.</summary>
    public Vector2 Measure(string text, float sizePx, bool bold, bool rich, float wrapWidth)
    {
        text = WholeCharacters(text);
        if (string.IsNullOrEmpty(text) || sizePx <= 0 || !fonts.IsAvailable)
        {
            return Vector2.Zero;
        }
        return GetLayout(text, sizePx, FontLibrary.PickAtlasSize(sizePx), bold, rich, wrapWidth).Size;
    }

    /// <summary>
    /// Draws a text. Horizontally the anchor is the left edge, centre or right edge of every line;
    /// vertically it is always the middle of the block. Sizes and the wrap width are in pixels before
    /// <paramref name="scale"/>, which scales the whole block around the anchor.
    /// </summary>
    public void Draw(SpriteBatch batch, string text, Vector2 anchor, float sizePx, Color color, TextAlign align,
        bool bold, bool rich, float wrapWidth, Vector2 scale)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0 || !fonts.IsAvailable)
        {
            return;
        }
        var screenSize = sizePx * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (screenSize <= 0)
        {
            return;
        }
        text = WholeCharacters(text);
        var atlasSize = FontLibrary.PickAtlasSize(screenSize);
        var layout = GetLayout(text, sizePx, atlasSize, bold, rich, wrapWidth);
        var regularFont = fonts.GetFont(false, atlasSize);
        var boldFont = fonts.GetFont(true, atlasSize);
        var glyphScale = scale * (sizePx / atlasSize);
        var top = anchor.Y - (layout.Size.Y * scale.Y * 0.5f);
        if (layout.Glyphs != null)
        {
            DrawGlyphs(batch, layout, layout.Glyphs, anchor.X, top, atlasSize, color, align, scale, glyphScale);
            return;
        }
        foreach (var run in layout.Runs)
        {
            var lineWidth = layout.LineWidths[run.Line] * scale.X;
            var left = align switch
            {
                TextAlign.Left => anchor.X,
                TextAlign.Right => anchor.X - lineWidth,
                _ => anchor.X - (lineWidth * 0.5f),
            };
            var position = new Vector2(
                MathF.Round(left + (run.X * scale.X)),
                MathF.Round(top + (run.Line * layout.LineHeight * scale.Y)));
            var font = run.Bold ? boldFont : regularFont;
            font.DrawText(batch, new StringSegment(text, run.Start, run.Length), position, color, 0f, Vector2.Zero, glyphScale);
        }
    }

    void DrawGlyphs(SpriteBatch batch, TextLayout layout, ShapedGlyph[] glyphs, float anchorX, float top, int atlasSize, Color color,
        TextAlign align, Vector2 scale, Vector2 glyphScale)
    {
        var atlas = Shaped.Atlas;
        foreach (var glyph in glyphs)
        {
            var entry = atlas.Get(glyph.FaceId, glyph.GlyphId, atlasSize);
            if (entry.Texture == null)
            {
                continue;
            }
            var lineWidth = layout.LineWidths[glyph.Line] * scale.X;
            var left = align switch
            {
                TextAlign.Left => anchorX,
                TextAlign.Right => anchorX - lineWidth,
                _ => anchorX - (lineWidth * 0.5f),
            };
            var lineTop = MathF.Round(top + (glyph.Line * layout.LineHeight * scale.Y));
            var position = new Vector2(
                MathF.Round(left) + (glyph.X * scale.X) + (entry.Offset.X * glyphScale.X),
                lineTop + ((layout.Baseline + glyph.Y) * scale.Y) + (entry.Offset.Y * glyphScale.Y));
            batch.Draw(entry.Texture, position, entry.Source, color, 0f, Vector2.Zero, glyphScale, SpriteEffects.None, 0f);
        }
    }

    /// <summary>The shaping side, made on the first text that needs it.</summary>
    ShapedText Shaped => shapedText ??= new ShapedText(device, fonts);

    /// <summary>Whether a text is shaped rather than drawn by code point (see the class summary).</summary>
    // Mended texts by the text they mend: a still label looks its mended text up without allocating.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string> mended = new();

    /// <summary>
    /// The text with every lone half of a surrogate pair shown as U+FFFD. A scrambled message moves UTF-16 units
    /// one by one, so the halves of a character beyond U+FFFF (an emoji) can end up apart; layout needs whole
    /// characters.
    /// </summary>
    public static string WholeCharacters(string text)
    {
        if (!HasLoneSurrogate(text)) return text;
        if (mended.TryGetValue(text, out var known)) return known;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        var whole = new string(chars);
        mended.AddOrUpdate(text, whole);
        return whole;
    }

    static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return true;
        }
        return false;
    }

    public bool IsShaped(string text) => ShapedLayoutBuilder.NeedsShaping(text, fonts.LetterFace(false));

    public void Dispose()
    {
        shapedText?.Dispose();
        shapedText = null;
    }

    TextLayout GetLayout(string text, float sizePx, int atlasSize, bool bold, bool rich, float wrapWidth)
    {
        if (!layouts.TryGet(text, sizePx, atlasSize, bold, rich, wrapWidth, out var layout))
        {
            measureRegular = fonts.GetFont(false, atlasSize);
            measureBold = fonts.GetFont(true, atlasSize);
            measureRatio = sizePx / atlasSize;
            var lineHeight = Math.Max(measureRegular.LineHeight, measureBold.LineHeight) * measureRatio;
            if (IsShaped(text))
            {
                fonts.LetterFace(false)!.Source.GetMetricsForSize(atlasSize, out var ascent, out _, out _);
                layout = Shaped.Layout.Build(text, bold, rich, wrapWidth, lineHeight, sizePx, ascent * measureRatio);
            }
            else
            {
                layout = builder.Build(text, bold, rich, wrapWidth, lineHeight, measureRun);
            }
            layouts.Add(text, sizePx, atlasSize, bold, rich, wrapWidth, layout);
        }
        return layout;
    }

    float MeasureSegment(string text, int start, int length, bool bold)
    {
        scratch.Clear().Append(text, start, length);
        var font = bold ? measureBold! : measureRegular!;
        return font.MeasureString(scratch).X * measureRatio;
    }
}
