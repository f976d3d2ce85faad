namespace Zenqua.Persistence;

public sealed partial class Persistent
{
    /// <summary>
    /// Decodes a whole save file held in memory: the record it holds, or null when the file is not a
    /// whole save of ours (too short or too large, a checksum that does not match, a payload the reader
    /// rejects). The buffer is descrambled in place. Touches no disk and never throws; the record is not
    /// repaired yet (<see cref="Load"/> does that).
    /// </summary>
    public static Persistent? Decode(byte[] file)
    {
        if (file.Length < SaveScrambler.HeaderSize || file.Length > MaxFileBytes) return null;
        try
        {
            if (!SaveScrambler.Open(file)) return null;
            return PersistentReader.Read(file, SaveScrambler.HeaderSize, file.Length - SaveScrambler.HeaderSize);
        }
        catch (Exception)
        {
            // Damaged or foreign: the caller keeps the record in hand.
            return null;
        }
    }
}
