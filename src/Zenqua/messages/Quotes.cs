using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// The quotation table: split at every line feed, line 2k is quotation k and line 2k + 1 its author, which may be
/// empty. A carriage return before a line feed stays part of its line; a last line without partner is ignored.
/// Until something else is loaded it is the table bundled with the game. Every load tells the save record how
/// many quotations there are, so that it sizes its history to the table.
/// </summary>
public static class Quotes
{
    const string BundledName = "quotes.txt";
    // The table a scene reads: the bundled one unless a test loaded another.
    sealed class Table { public string[]? lines; }
    static string[]? data { get => SceneLocal<Table>.Value.lines; set => SceneLocal<Table>.Value.lines = value; }

    public static string[] Data
    {
        get
        {
            if (data == null) LoadBundled();
            return data!;
        }
    }

    public static int Size => Data.Length / 2;

    public static void Load(string text) => Set(Parse(text));

    /// <summary>The table bundled with the game (assets/text/quotes.txt): what start-up loads.</summary>
    public static void LoadBundled() => Set(Bundled.Value);

    // The bundled text never changes: parsed once for every scene of the process.
    static readonly Lazy<string[]> Bundled = new(() => Parse(ReadBundled(BundledName) ?? ""));

    static void Set(string[] lines)
    {
        data = lines;
        Persistent.Environment.QuoteCount = lines.Length / 2;
    }

    public static string[] Parse(string text) => text.Length == 0 ? [] : text.Split('\n');

    /// <summary>A text asset embedded in the game (assets/text), or null when it is missing.</summary>
    public static string? ReadBundled(string fileName)
    {
        var assembly = typeof(Quotes).Assembly;
        string? name = Array.Find(assembly.GetManifestResourceNames(), n => n.EndsWith("." + fileName, StringComparison.Ordinal));
        if (name == null) return null;
        using var stream = assembly.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
