namespace Zenqua.Persistence;

public sealed partial class Persistent
{
    /// <summary>Kinds of write failure already logged in this run: each is said once, however often it recurs.</summary>
    static HashSet<string> failuresLogged => Here.failuresLogged;

    /// <summary>
    /// True while saving fails: the last attempt to write the record did not reach the disk (a read-only folder,
    /// a full disk, a folder where the file should be). The progress is kept in memory and every later save tries
    /// again; the main menu shows a sign meanwhile.
    /// </summary>
    public static bool IsSaveFailing { get => Here.saveFailing; private set => Here.saveFailing = value; }

    static void ResetSaveHealth()
    {
        failuresLogged.Clear();
        IsSaveFailing = false;
    }

    static void NoteSave(bool written, string? failure)
    {
        IsSaveFailing = !written;
        if (written || failure == null || !failuresLogged.Add(failure)) return;
        Environment.Diagnostics?.Log($"cannot save {FilePath}: {failure}; progress is kept until a save succeeds");
    }
}
