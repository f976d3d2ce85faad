using FontStashSharp.Interfaces;

namespace Zenqua.Desktop.Text;

/// <summary>
/// FontStashSharp builds its font sources from bytes through a loader; this one hands over a source
/// we built ourselves (a fallback that opens its file later), so a font system can hold sources
/// whose files have not been read.
/// </summary>
public sealed class HandOverFontLoader : IFontLoader
{
    static readonly byte[] Placeholder = [0];

    IFontSource? next;

    public IFontSource Load(byte[] data)
    {
        var source = next ?? throw new InvalidOperationException("No font source was handed over.");
        next = null;
        return source;
    }

    public void Add(FontStashSharp.FontSystem system, IFontSource source)
    {
        next = source;
        system.AddFont(Placeholder);
    }
}
