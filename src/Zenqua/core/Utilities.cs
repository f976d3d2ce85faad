namespace Zenqua.Core;

/// <summary>Small helpers shared by every subsystem.</summary>
public static partial class Utilities
{
    public static void Swap<T>(ref T o0, ref T o1) => (o0, o1) = (o1, o0);

    /// <summary>
    /// One step of a text condensing out of its scrambled form: <paramref name="draws"/> randomly drawn
    /// characters each move halfway to the target's. Returns whether any character changed.
    /// </summary>
    public static bool Condense(char[] text, char[] target, Platform.IRandomSource random, int draws)
    {
        if (text.Length == 0) return false;
        bool changed = false;
        for (int n = 0; n < draws; n++)
        {
            int k = random.Range(0, text.Length);
            if (text[k] != target[k]) { text[k] = (char)((text[k] + target[k] + 1) / 2); changed = true; }
        }
        return changed;
    }
}
