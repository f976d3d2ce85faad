namespace Zenqua.Core;

/// <summary>
/// The game's 32-bit hash of a UTF-16 text. Saves keep it (headline identities) and message links carry it as
/// their check field, so it must give the same value on every run, build and machine.
/// </summary>
public static class TextHash
{
    /// <summary>
    /// Two djb2-style values, one over the units at even positions and one over the odd ones, stopping at the end
    /// of the text or at the first unit of value 0; the hash is a + b × 1566083941.
    /// </summary>
    public static int Compute(ReadOnlySpan<char> text)
    {
        unchecked
        {
            int a = 5381, b = 5381;
            for (int i = 0; i < text.Length; i++)
            {
                char unit = text[i];
                if (unit == '\0') break;
                if ((i & 1) == 0) a = (a * 33) ^ unit;
                else b = (b * 33) ^ unit;
            }
            return a + b * 1566083941;
        }
    }
}
