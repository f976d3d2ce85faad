using Zenqua.Platform;

namespace Zenqua.Tests.Platform;

/// <summary>The text field's editing: whole characters, the caret, the filter and the limit.</summary>
public sealed class TextInputTests
{
    [Theory]
    [InlineData("ab🌳", 1, "ab")]          // Backspace takes an emoji's whole surrogate pair
    [InlineData("a🌳b", 2, "a")]
    [InlineData("", 1, "")]
    public void Backspace_removes_whole_characters(string typed, int presses, string left)
    {
        var field = new TextInput("f");
        field.Type(typed);
        for (int i = 0; i < presses; i++) field.Backspace();
        Assert.Equal(left, field.Text);
    }

    [Theory]
    [InlineData("a\u0007b\tc\u001bd", false, "abcd")]
    [InlineData("one\ntwo", false, "onetwo")]
    [InlineData("one\ntwo", true, "one\ntwo")]
    [InlineData("x{lone}y", false, "xy")] // a lone half of a pair is no character
    public void Control_characters_and_broken_pairs_never_enter(string typed, bool multiLine, string text)
    {
        var field = new TextInput("f") { MultiLine = multiLine };
        // Attribute strings cannot hold a lone surrogate, so it is put in here.
        field.Type(typed.Replace("{lone}", "\uD83C"));
        Assert.Equal(text, field.Text);
    }

    [Fact]
    public void The_limit_counts_utf16_units_and_never_splits_a_pair()
    {
        var field = new TextInput("f") { CharacterLimit = 4 };
        field.Type("abc🌳");
        Assert.Equal("abc", field.Text);
        field.Type("d🌳");
        Assert.Equal("abcd", field.Text);
        field.Paste("more\r\ntext");
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_which_steps_over_whole_characters()
    {
        var field = new TextInput("f");
        var changes = new List<string>();
        field.Changed += changes.Add;
        field.Type("a🌳c");
        field.OnKeyReleased(Key.Left);
        field.OnKeyReleased(Key.Left);
        Assert.Equal(1, field.CaretIndex);
        field.Type("b");
        Assert.Equal("ab🌳c", field.Text);
        field.OnKeyReleased(Key.Delete);
        Assert.Equal("abc", field.Text);
        field.OnKeyReleased(Key.Home);
        field.Paste("x\ny");
        Assert.Equal("x yabc", field.Text);
        field.OnKeyReleased(Key.End);
        field.Backspace();
        Assert.Equal(["a🌳c", "ab🌳c", "abc", "x yabc", "x yab"], changes);
    }
}
