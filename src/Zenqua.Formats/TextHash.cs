namespace Zenqua.Formats;

/// <summary>
/// The game's 32-bit text hash over UTF-16 code units. It is stored in save files and is the player id, so it
/// must never change between runs, builds or machines (unlike <see cref="string.GetHashCode()"/>).
/// </summary>
public static class TextHash
{
    /// <summary>
    /// Two running djb2-style values, one over the units at even positions and one over the odd ones, stopping
    /// at the end of the text or at the first unit of value 0; the result is a + b × 1566083941.
    /// </summary>
    public static int Compute(ReadOnlySpan<char> text)
    {
        unchecked
        {
            int a = 5381, b = 5381;
            for (int i = 0; i < text.Length; i++)
            {
                char unit = text[i];
                if (unit == '\0')
                {
                    break;
                }
                if ((i & 1) == 0)
                {
                    a = (a * 33) ^ unit;
                }
                else
                {
                    b = (b * 33) ^ unit;
                }
            }
            return a + (b * 1566083941);
        }
    }
}

/// <summary>The player id: what the statistics endpoint and the leaderboard file know a player by.</summary>
public static class PlayerId
{
    /// <summary>The id of a device identifier: its text hash, reinterpreted as unsigned.</summary>
    public static uint FromDeviceIdentifier(ReadOnlySpan<char> deviceIdentifier) =>
        unchecked((uint)TextHash.Compute(deviceIdentifier));
}
