using System.Diagnostics.CodeAnalysis;

namespace Zenqua.Desktop.Text;

/// <summary>
/// The layouts of the texts being drawn, keyed by text instance, size, atlas and flags. A lookup
/// compares the text by reference and allocates nothing; past <see cref="MaxCachedLayouts"/> the least
/// recently used half is dropped.
/// </summary>
public sealed class TextLayoutCache
{
    public const int MaxCachedLayouts = 1024;

    readonly Dictionary<LayoutKey, TextLayout> layouts = [];
    long uses;

    public int Count => layouts.Count;

    public bool TryGet(string text, float sizePx, int atlasSize, bool bold, bool rich, float wrapWidth, [NotNullWhen(true)] out TextLayout? layout)
    {
        if (!layouts.TryGetValue(new LayoutKey(text, sizePx, atlasSize, bold, rich, wrapWidth), out layout))
        {
            return false;
        }
        layout.LastUse = ++uses;
        return true;
    }

    public void Add(string text, float sizePx, int atlasSize, bool bold, bool rich, float wrapWidth, TextLayout layout)
    {
        if (layouts.Count >= MaxCachedLayouts)
        {
            EvictOldest();
        }
        layouts[new LayoutKey(text, sizePx, atlasSize, bold, rich, wrapWidth)] = layout;
        layout.LastUse = ++uses;
    }

    void EvictOldest()
    {
        var byAge = layouts.OrderBy(entry => entry.Value.LastUse).Take(layouts.Count / 2).Select(entry => entry.Key).ToList();
        foreach (var key in byAge)
        {
            layouts.Remove(key);
        }
    }
}
