/*
 * Makes saves fail in real and simulated ways and checks the failing flag, the log lines and the
 * main menu's sign, then lets a save succeed. The first class works on a temporary folder through
 * the static Persistent, with Load called before the first change; folder.Restart followed by Load
 * makes a final check read the file, not memory. The second class runs a headless game, because
 * the sign needs a scene.
 */
using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Persistence;
using Persistent = Zenqua.Persistence.Persistent;

namespace Zenqua.Tests.Persistence;

/// <summary>Saves that cannot reach the disk: said once per kind in the log and shown on the main menu; saves through a link.</summary>
public sealed class SaveTroubleTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    void SaveAChange(int score)
    {
        Persistent.Data.highScore = score;
        Persistent.Save();
    }

    public static TheoryData<string, string> Troubles => new()
    {
        { "a folder with the save file's name", "the save file's name is taken by a folder" },
        { "a read-only data folder", "no permission to write in the data folder" },
    };

    [SkippableTheory]
    [MemberData(nameof(Troubles))]
    public void A_failing_save_is_logged_once_per_kind_and_clears_once_a_save_succeeds(string trouble, string said)
    {
        Persistent.Load();
        SaveAChange(1);
        var kept = folder.ReadFile();
        Action undo;
        if (trouble.StartsWith("a folder", StringComparison.Ordinal))
        {
            // A folder cannot take a name that a file still holds, so the save just written goes
            // first; its bytes stay in kept.
            File.Delete(folder.FilePath);
            Directory.CreateDirectory(folder.FilePath);
            undo = () => Directory.Delete(folder.FilePath);
        }
        else
        {
            Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "file modes bind a user other than root on Unix");
            if (OperatingSystem.IsWindows()) return;
            var mode = File.GetUnixFileMode(folder.Directory);
            // Read and execute let the folder be entered and listed, but no entry can be made,
            // renamed or removed. An existing file could still be written in place, so this case
            // counts on a save needing a new or replaced entry.
            File.SetUnixFileMode(folder.Directory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // Putting the mode back also lets Dispose delete the folder.
            undo = () => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder.Directory, mode); };
        }

        SaveAChange(2);
        SaveAChange(3);
        Assert.True(Persistent.IsSaveFailing);
        Assert.Equal([$"cannot save {folder.FilePath}: {said}; progress is kept until a save succeeds"], folder.Diagnostics.Lines);

        undo();
        SaveAChange(4);
        Assert.False(Persistent.IsSaveFailing);
        Assert.Single(folder.Diagnostics.Lines);
        Assert.NotEqual(kept, folder.ReadFile());
        folder.Restart();
        Persistent.Load();
        Assert.Equal(4, Persistent.Data.highScore);
    }

    [Fact]
    public void Kinds_of_failure_are_each_said_once()
    {
        Persistent.Load();
        Directory.CreateDirectory(folder.FilePath);
        SaveAChange(1);
        folder.Storage.FailWrites = true;
        SaveAChange(2);
        Directory.Delete(folder.FilePath);
        // Still the same kind of failure as the save before, now without the folder in the way, so
        // it adds no third line.
        SaveAChange(3);
        folder.Storage.FailWrites = false;
        SaveAChange(4);
        // Cuts the reason out of each line: the part after the first colon and space, up to the
        // semicolon.
        Assert.Equal(["the save file's name is taken by a folder", "writes are made to fail"],
            folder.Diagnostics.Lines.Select(l => l.Split(": ")[1].Split(';')[0]));
        Assert.False(Persistent.IsSaveFailing);
    }

    [SkippableFact]
    public void A_save_file_that_is_a_link_is_written_where_the_link_points_and_stays_a_link()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need a privilege on Windows");
        var synced = Path.Combine(folder.Directory, "synced");
        Directory.CreateDirectory(synced);
        var target = Path.Combine(synced, "Zenqua.dat");
        // A relative link, as a player's `ln -s synced/Zenqua.dat` makes, to a file that does not exist yet.
        File.CreateSymbolicLink(folder.FilePath, Path.Combine("synced", "Zenqua.dat"));

        Persistent.Load();
        // The first save has to create the target through the dangling link, the second to replace
        // a file that exists.
        SaveAChange(5);
        SaveAChange(6);

        Assert.Equal(Path.Combine("synced", "Zenqua.dat"), new FileInfo(folder.FilePath).LinkTarget);
        Assert.True(File.Exists(target));
        // Exact listings also catch a temporary file left behind in either folder. Ordinal order
        // puts Z before s.
        Assert.Equal(["Zenqua.dat", "synced"], Directory.GetFileSystemEntries(folder.Directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["Zenqua.dat"], Directory.GetFileSystemEntries(synced).Select(Path.GetFileName));
        folder.Restart();
        Persistent.Load();
        Assert.Equal(6, Persistent.Data.highScore);
    }
}

/// <summary>The main menu's sign while saves fail.</summary>
public sealed class SaveTroubleSignTests
{
    [Fact]
    public void The_main_menu_shows_its_sign_while_saves_fail_and_drops_it_after_one_succeeds()
    {
        using var host = HeadlessGame.Start();
        Main.Instance().OnSelectLanguage((int)LangID.UK);
        host.Step(5);
        var sign = host.Scene.Find<SaveTroubleSign>()!.Sign!;
        Assert.True(MainMenu.Instance().IsActive);
        Assert.False(sign.ActiveInHierarchy);

        host.Storage.FailWrites = true;
        Persistent.Data.highScore = 9;
        Persistent.Save();
        host.Step(2);
        Assert.True(sign.ActiveInHierarchy);
        Assert.Equal(SaveTroubleSign.Glyphs, sign.Text);

        host.Storage.FailWrites = false;
        // The record is not changed again, so this call alone has to end the failing state.
        Persistent.Save();
        host.Step(2);
        Assert.False(sign.ActiveInHierarchy);
    }
}
