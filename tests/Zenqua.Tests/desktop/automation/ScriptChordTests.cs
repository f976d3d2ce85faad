/*
 * Checks how key chords in scripts are read, both by Script.TryChord on its own and through
 * Script.Parse, which reports a bad chord with its file and line. Parse keeps the chord as text in
 * the action, so TryChord has to be applied to that text again to get the key and modifiers.
 */
using Zenqua.Desktop.Automation;
using Zenqua.Platform;

namespace Zenqua.Tests.Desktop.Automation;

/// <summary>Script key actions with the modifiers held as the key is released.</summary>
public sealed class ScriptChordTests
{
    /// <summary>
    /// Neither letter case nor the order of the modifiers matters, but the key comes last.
    /// </summary>
    [Theory]
    [InlineData("z", Key.Z, false, false)]
    [InlineData("ctrl+z", Key.Z, true, false)]
    [InlineData("CTRL+Shift+Z", Key.Z, true, true)]
    [InlineData("shift+ctrl+z", Key.Z, true, true)]
    [InlineData("ctrl+y", Key.Y, true, false)]
    [InlineData("shift+tab", Key.Tab, false, true)]
    [InlineData("escape", Key.Escape, false, false)]
    public void A_chord_names_its_key_and_modifiers(string text, Key key, bool ctrl, bool shift)
    {
        Assert.True(Script.TryChord(text, out var k, out bool c, out bool s));
        Assert.Equal((key, ctrl, shift), (k, c, s));
    }

    /// <summary>
    /// Refused are a missing key, a repeated modifier, an unknown modifier or key, and a key placed
    /// before its modifier.
    /// </summary>
    [Theory]
    [InlineData("ctrl+")]
    [InlineData("ctrl")]
    [InlineData("ctrl+ctrl+z")]
    [InlineData("alt+z")]
    [InlineData("ctrl+q")]
    [InlineData("z+ctrl")]
    public void A_malformed_chord_is_refused_with_the_line_named(string text)
    {
        Assert.False(Script.TryChord(text, out _, out _, out _));
        Script.Parse(["wait 1", "key " + text], "s.txt", out var error);
        Assert.StartsWith("s.txt:2: key needs one of", error);
    }

    [Fact]
    public void A_chord_is_kept_as_written_for_the_runner()
    {
        var actions = Script.Parse(["key ctrl+shift+z"], "s.txt", out var error);
        Assert.Null(error);
        Assert.Equal(ScriptVerb.Key, Assert.Single(actions).Verb);
        Assert.True(Script.TryChord(actions[0].Text, out var key, out bool ctrl, out bool shift) && key == Key.Z && ctrl && shift);
    }
}
