using Zenqua.Persistence;

namespace Zenqua.Messages;

/// <summary>The quotation table: line 2k is quotation k, line 2k + 1 its author.</summary>
public static class Quotes
{
    public static string[] Data { get; private set; } = [];
    public static int Size => Data.Length / 2;

    /// <summary>Splits the table text at every line feed; the record sizes its history to it.</summary>
    public static void Load(string text)
    {
        Data = text.Split('\n');
        Persistent.Environment.QuoteCount = Size;
    }
}
