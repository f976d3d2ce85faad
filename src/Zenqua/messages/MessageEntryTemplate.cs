using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// The look of an inbox entry: a panel with the sender and the date on top, the message below and the play or
/// check mark on the right. An entry is as tall as its text needs, so long messages stay inside their panel.
/// </summary>
public sealed class MessageEntryTemplate
{
    public float Width { get; init; } = 960;
    public SpriteAsset? Sprite { get; init; }
    public Color4 Color { get; init; } = Color4.White;
    public Color4 TextColor { get; init; } = Color4.White;
    public Color4 MarkColor { get; init; } = Color4.White;
    public float FontSize { get; init; } = 42;
    public float Spacing { get; init; } = 22;

    const float Pad = 30, HeaderHeight = 70, DateHeight = 56, MarkWidth = 150, MinHeight = 260;
    /// <summary>The date's size: the least that stays readable in the smallest window (12 pixels to the top of a capital there).</summary>
    public const float DateFontSize = 46;

    /// <summary>The next entry, below those already in the list.</summary>
    public MessageController Instantiate(ScrollView view, string name, string text)
    {
        float textWidth = Width - MarkWidth - 2 * Pad - 24;
        float height = MathF.Max(MinHeight, HeaderHeight + Pad + EstimateLines(text, textWidth) * FontSize * 1.25f + DateHeight + Pad);
        float top = view.ContentHeight + Spacing;
        var row = new Button(name)
        {
            Size = new Vector2(Width, height), Sprite = Sprite, Color = Color,
            LocalPosition = new Vector3(0, top + height / 2, 0),
        };
        // The panel picture is a rounded bar inside its box: the text keeps clear of its ends.
        float left = -Width / 2 + Pad + 24;
        // The sender has the whole header; the date sits under the message, so a long name never runs into it.
        var from = row.Add(new Label("From")
        {
            Size = new Vector2(textWidth, HeaderHeight), LocalPosition = new Vector3(left + textWidth / 2, -height / 2 + Pad + HeaderHeight / 2 - 10, 0),
            FontSize = FontSize * 0.95f, Bold = true, Align = TextAlign.Left, RichText = false, Color = TextColor,
        });
        var date = row.Add(new Label("Date")
        {
            Size = new Vector2(textWidth, DateHeight), LocalPosition = new Vector3(left + textWidth / 2, height / 2 - Pad - DateHeight / 2, 0),
            FontSize = DateFontSize, Align = TextAlign.Right, RichText = false, Color = TextColor,
        });
        float bodyHeight = height - HeaderHeight - DateHeight - 2 * Pad;
        var message = row.Add(new Label("Message")
        {
            Size = new Vector2(textWidth, bodyHeight), LocalPosition = new Vector3(left + textWidth / 2, -height / 2 + Pad + HeaderHeight + bodyHeight / 2, 0),
            // A text longer than the entry's estimate is drawn smaller, and one longer than any entry shows its beginning.
            FontSize = FontSize, MinFontSize = FontSize * 0.7f, Align = TextAlign.Left, RichText = false, Wrap = true, Color = TextColor,
        });
        var mark = row.Add(new Label("ButtonText")
        {
            Size = new Vector2(MarkWidth, MarkWidth), LocalPosition = new Vector3(Width / 2 - Pad - MarkWidth / 2 + 10, 0, 0),
            FontSize = 80, Color = MarkColor,
        });
        var item = row.AddBehaviour(new MessageController { From = from, Date = date, Message = message, ButtonText = mark, ButtonAction = row });
        row.Clicked += item.TaskOnClick;
        view.Content.Add(row);
        view.ContentHeight = top + height + Spacing / 2;
        return item;
    }

    /// <summary>
    /// How many lines a text takes at this width: a generous guess from its length and line breaks (an average
    /// letter is about half the font size wide), so that the panel rather has room to spare than too little.
    /// </summary>
    public int EstimateLines(string text, float width)
    {
        // In ems: a letter takes about 0.56, a Chinese, Japanese or Korean character (or an emoji) a whole one.
        float perLine = MathF.Max(8 * 0.56f, width / FontSize);
        int lines = 0;
        float run = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines += 1 + (int)(run / perLine); run = 0; continue; }
            if (!char.IsLowSurrogate(c)) run += IsWide(c) ? 1f : 0.56f;
        }
        lines += 1 + (int)(run / perLine);
        return Math.Min(lines, 14);
    }

    /// <summary>A character drawn a whole em wide: East Asian wide and full-width forms, and those beyond U+FFFF.</summary>
    static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3') or (>= '\uF900' and <= '\uFAFF')
            or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6') || char.IsHighSurrogate(c);
}
