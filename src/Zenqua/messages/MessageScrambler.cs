using Zenqua.Core;

namespace Zenqua.Messages;

/// <summary>Hides a message or headline until its board is solved.</summary>
public static class MessageScrambler
{
    /// <summary>
    /// Writes into <paramref name="shown"/> the text of <paramref name="source"/>, plain when every corner
    /// matches and otherwise with its letters displaced by an amount that depends on the corner deltas.
    /// </summary>
    public static void ObfuscateMessage(char[] shown, char[] source, Logic logic)
    {
        int n = Math.Min(shown.Length, source.Length);
        int shift = 0;
        for (int k = 0; k < Logic.NbrCorners; k++) shift = shift * 7 + Math.Abs(logic.GetCorner(k) - logic.GetOriginalCorner(k));
        if (shift == 0 || n < 2) { Array.Copy(source, shown, n); return; }
        for (int i = 0; i < n; i++) shown[i] = source[(i * 7 + shift) % n];
    }
}
