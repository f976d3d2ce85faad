/*
 * Checks that WindowStateFile saves a window state and loads it back, and that it answers damaged,
 * oversized or unwritable files with one reported line instead of an exception. Load returns null
 * when there is no usable state, and both Load and Save report problems through the callback they
 * are given. The tests pass lines.Add as that callback, so the list shows how much was reported.
 */
using Zenqua.Desktop.Windowing;

namespace Zenqua.Tests.Desktop.Windowing;

/// <summary>The remembered window's file: written, read back, and forgotten in one line when damaged.</summary>
public sealed class WindowStateFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-windowfile-").FullName;
    /// <summary>
    /// xUnit creates a new instance for each test and each data row, so the list starts empty every
    /// time.
    /// </summary>
    readonly List<string> lines = [];
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_saved_window_is_read_back_as_it_was_and_a_missing_file_is_a_first_start()
    {
        var path = PathOf("config/Zenqua/window.json"); // the folders do not exist yet
        // Null without a line means a first start; null with a line means a file that was
        // rejected.
        Assert.Null(WindowStateFile.Load(path, lines.Add));
        Assert.Empty(lines);

        // The negative x must survive the round trip, as a display can lie left of the first one.
        var state = new WindowState(-1200, 40, 387, 688, 1, FullScreen: true);
        WindowStateFile.Save(path, state, lines.Add);
        Assert.Equal(state, WindowStateFile.Load(path, lines.Add));
        // The second save goes over an existing file, a different case from creating it.
        WindowStateFile.Save(path, state with { FullScreen = false, X = 5 }, lines.Add);
        Assert.Equal(state with { FullScreen = false, X = 5 }, WindowStateFile.Load(path, lines.Add));
        Assert.Empty(lines);
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Each row breaks one thing, and the report must name it: cut-off or empty text, a root that
    /// is not an object, a missing field, a wrong type, or a number out of range, such as a width
    /// of 0, a height of 1e12 or a display of -1.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 387,", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[10, 20, 387, 688]", "not a JSON object")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 387, \"height\": 688, \"display\": 0}", "\"fullScreen\"")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 0, \"height\": 688, \"display\": 0, \"fullScreen\": false}", "\"width\"")]
    [InlineData("{\"x\": \"10\", \"y\": 20, \"width\": 387, \"height\": 688, \"display\": 0, \"fullScreen\": false}", "\"x\"")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 387, \"height\": 1e12, \"display\": 0, \"fullScreen\": false}", "\"height\"")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 387, \"height\": 688, \"display\": -1, \"fullScreen\": false}", "\"display\"")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 387, \"height\": 688, \"display\": 0, \"fullScreen\": \"yes\"}", "\"fullScreen\"")]
    public void A_damaged_file_is_forgotten_with_one_line_naming_it(string text, string problem)
    {
        var path = PathOf("window.json");
        File.WriteAllText(path, text);
        Assert.Null(WindowStateFile.Load(path, lines.Add));
        // Single fails on no line as well as on two, so the problem must be reported exactly once.
        var line = Assert.Single(lines);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_oversized_file_is_not_read()
    {
        var path = PathOf("window.json");
        // The padding sits before the closing brace, where JSON allows spaces, so the text is
        // valid and only its length can be the reason for refusal.
        File.WriteAllText(path, "{\"x\": 1, \"y\": 2, \"width\": 387, \"height\": 688, \"display\": 0, \"fullScreen\": false" + new string(' ', 10_000) + "}");
        Assert.Null(WindowStateFile.Load(path, lines.Add));
        Assert.Contains("too large", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_line_and_leaves_the_old_one()
    {
        var path = PathOf("window.json");
        var state = new WindowState(1, 2, 387, 688, 0, false);
        WindowStateFile.Save(path, state, lines.Add);
        // A folder where the temporary file would go: the write fails before the old file is touched.
        Directory.CreateDirectory(path + ".tmp");
        WindowStateFile.Save(path, state with { X = 99 }, lines.Add);
        Assert.Contains("cannot write", Assert.Single(lines), StringComparison.Ordinal);
        lines.Clear();
        // The state read back still has X = 1, not 99, so the failed save left the first file
        // whole.
        Assert.Equal(state, WindowStateFile.Load(path, lines.Add));
    }
}
