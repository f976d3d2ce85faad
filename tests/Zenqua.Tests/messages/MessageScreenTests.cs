/*
 * Plays the message features from outside: links are delivered or pasted, keys typed and buttons
 * pressed on the headless host, which is then stepped so the game can react. Results are read from
 * shared state, mainly Main's current menu and mode, the slots in Data.messages, and Logic's two
 * tables. After a message puzzle opens, Main.GetLevelCount() serves as the index of its slot.
 * Input therefore has to be followed by enough steps before an assertion means anything.
 */
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Tests.Messages;

/// <summary>The inbox and write screens and the link handler, driven through the whole game headless.</summary>
public sealed class MessageScreenTests() : SceneTest(seed: 11)
{
    /// <summary>
    /// This property hides the Inbox class of Zenqua.Messages inside the tests, which is why calls
    /// to that class are written with the full namespace.
    /// </summary>
    static MessageMenu Inbox => MessageMenu.Instance();
    static WriteMessageMenu Writer => WriteMessageMenu.Instance();

    /// <summary>
    /// Encoding draws on the host's random source, so a test that needs the same link twice must
    /// keep the string rather than call this again.
    /// </summary>
    string Code(string text, string from = "Ada") => MessageLink.Encode(new MessageCode(0x1234567, 0x7654321, from, text), host.Random);

    void OpenMainMenu()
    {
        Main.SelectMenu(Main.Menu.Main);
        host.Step();
    }

    /// <summary>Delivers a link as the desktop does, then waits for the one-second tick to open its puzzle.</summary>
    void DeliverAndOpen(string code)
    {
        host.DeliverLink(new Dictionary<string, string> { ["q"] = code });
        // An index of -1 means no link is waiting. The wait is limited to 90 steps, and the extra
        // step afterwards lets the opened menu settle.
        host.StepUntil(() => Main.deeplinkIndex == -1, 90);
        host.Step();
    }

    /// <summary>Opens the inbox and presses Ctrl+V there, as a player with a link on the clipboard would.</summary>
    void PasteIntoInbox()
    {
        Main.OnMessageMenu();
        host.Step(2);
        // Control must be down before the key is released and up again afterwards, or later keys
        // in the same test would count as shortcuts.
        host.Scene.Input.ControlHeld = true;
        host.ReleaseKey(Key.V);
        host.Scene.Input.ControlHeld = false;
        host.Step();
    }

    [Fact]
    public void A_link_on_the_main_menu_lands_in_the_inbox_and_opens_its_puzzle_and_the_same_link_again_plays_the_same_copy()
    {
        OpenMainMenu();
        float ads = Main.AdsTime;
        string code = Code("meet at noon");
        DeliverAndOpen(code);
        Assert.InRange(Main.AdsTime - ads, 0, Main.LinkAdsSeconds);
        Assert.Equal(Mode.Message, Main.GetMode());
        Assert.Equal(Main.Menu.HowToPlay, Main.GetCurrentMenu());
        // Taken while the puzzle is open; the second delivery must arrive at this same index.
        int slot = Main.GetLevelCount();
        var m = Data.messages[slot];
        Assert.Equal(("meet at noon", "Ada", 0x1234567, 0x7654321), (m.text, m.from, m.level, m.xLevel));
        // One envelope is the thanks message that is there from the start, the other is the
        // delivered one.
        Assert.Equal(2, Zenqua.Messages.Inbox.GetTotalEnvelopeCount(Data));

        OpenMainMenu();
        DeliverAndOpen(code);
        Assert.Equal(Main.Menu.HowToPlay, Main.GetCurrentMenu());
        Assert.Equal(slot, Main.GetLevelCount());
        // Still 2: the repeated link found its existing copy instead of taking another slot.
        Assert.Equal(2, Zenqua.Messages.Inbox.GetTotalEnvelopeCount(Data));
    }

    [Theory]
    [InlineData("no query")]
    [InlineData("wrong check")]
    [InlineData("full inbox")]
    public void A_link_that_fails_a_check_or_finds_no_room_changes_nothing(string kind)
    {
        OpenMainMenu();
        string code = Code("hello there");
        // Keeps everything up to the last underscore and swaps what follows for another encoded
        // number, so the message part stays intact and just the check is wrong.
        if (kind == "wrong check") code = code[..code.LastIndexOf('_')] + "_" + MessageEncoding.XEncode(12345, host.Random);
        if (kind == "full inbox")
        {
            // Gives every slot an unfinished puzzle, leaving none to reuse. The link itself stays
            // valid here, so lack of room is the sole reason to refuse it.
            foreach (var m in Data.messages) { m.level = 9; m.xLevel = 10; m.completed = false; m.text = "x"; }
        }
        // ToArray copies the values now. A lazy query would read the slots after the delivery and
        // compare them with themselves.
        var before = Data.messages.Select(m => (m.level, m.xLevel, m.text, m.completed)).ToArray();
        host.DeliverLink(kind == "no query" ? new Dictionary<string, string> { ["p"] = code } : new Dictionary<string, string> { ["q"] = code });
        // Steps on long enough for a delayed opening to show itself before the state is checked.
        host.Step(70);
        Assert.Equal(-1, Main.deeplinkIndex);
        Assert.False(Main.fromDeeplink);
        Assert.Equal(Main.Menu.Main, Main.GetCurrentMenu());
        Assert.Equal(before, Data.messages.Select(m => (m.level, m.xLevel, m.text, m.completed)).ToArray());
    }

    [Fact]
    public void The_inbox_lists_unread_before_read_and_only_unread_entries_play()
    {
        var now = host.WallClock.Now;
        Data.messages[0].completed = true; // the thanks message, read
        var slots = Data.messages;
        // The older message goes in the lower slot, so the expected order C, B cannot come from
        // slot order alone.
        slots[1].level = 0x111; slots[1].xLevel = 0x222; slots[1].text = "older unread"; slots[1].from = "B"; slots[1].date = now.AddHours(-2);
        slots[2].level = 0x333; slots[2].xLevel = 0x444; slots[2].text = "newer unread"; slots[2].from = "C"; slots[2].date = now.AddHours(-1);
        Zenqua.Messages.Inbox.SortMessages(Data);
        Main.OnMessageMenu();
        host.Step(2);
        var entries = Inbox.Entries().ToList();
        // The sender is the second piece of the label when it is split at double spaces.
        Assert.Equal(["C", "B", Persistent.Message.ThanksFrom], entries.Select(e => e.From!.Text.Split("  ")[1]));
        Assert.Equal([true, true, false], entries.Select(e => e.Playable));
        // Unread texts are scrambled, the read one is plain.
        Assert.NotEqual("newer unread", entries[0].Message!.Text);
        // Sorting the characters of both texts shows that scrambling only reorders them: nothing
        // is lost or added.
        Assert.Equal("newer unread".Order(), entries[0].Message!.Text.Order());
        Assert.Equal(Persistent.Message.ThanksText, entries[2].Message!.Text);
        // The heading counts two unread messages before the bar and ends with one read.
        Assert.Contains(" x 2 | ", Inbox.Current!.Text);
        Assert.EndsWith(" x 1", Inbox.Current!.Text);

        // Pressing the read entry must leave the inbox open; pressing the first unread one then
        // shows that buttons do work in this state.
        host.PressButton(entries[2].ButtonAction!);
        Assert.Equal(Main.Menu.MessageMenu, Main.GetCurrentMenu());
        host.PressButton(Inbox.Entries().First().ButtonAction!);
        Assert.Equal(Main.Menu.HowToPlay, Main.GetCurrentMenu());
        Assert.Equal("newer unread", Data.messages[Main.GetLevelCount()].text);
    }

    [Fact]
    public void Every_keystroke_deals_a_new_board_and_a_single_character_cannot_be_shared()
    {
        Main.OnWriteMessageMenu();
        host.Step(2);
        Assert.Same(Writer.message, host.Scene.FocusedInput);
        var boards = new HashSet<string>();
        var previews = new List<string>();
        foreach (char c in "secret")
        {
            host.Type(c.ToString());
            // Both tables go into the key, so a deal counts as new if either the start position or
            // the goal differs.
            boards.Add(string.Join(",", Logic.table) + "/" + string.Join(",", Logic.originalTable));
            previews.Add(Writer.encryptedMessage!.Text);
            // The letter s occurs once in "secret", as its first character, so this branch runs
            // exactly when the text is one character long.
            if (c == 's')
            {
                Assert.False(Writer.CanShare);
                Assert.False(Writer.shareButton!.Interactable);
            }
        }
        // Six keystrokes could give six boards; asking for five leaves room for one chance repeat.
        Assert.True(boards.Count >= 5, "each keystroke deals a board");
        Assert.Equal("secret".Order(), previews[^1].Order());
        Assert.True(Writer.shareButton!.Interactable);
        host.ReleaseKey(Key.Backspace);
        Assert.Equal("secre", Writer.message!.Text);
    }

    [Fact]
    public void Sharing_puts_the_game_name_and_a_link_holding_the_message_on_the_clipboard_and_ctrl_v_on_the_inbox_takes_it_in()
    {
        Main.OnWriteMessageMenu();
        host.Step(2);
        host.Type("see you 🌳 at noon");
        // Packed before the button is pressed, since the link must carry the board on screen at
        // that moment: originalTable as level, table as xLevel.
        int level = Pack(Logic.originalTable), xLevel = Pack(Logic.table);
        host.PressButton(Writer.shareButton!);
        // The link reaches the clipboard some steps after the press, so this waits up to 30 for
        // it.
        host.StepUntil(() => host.Clipboard.Text != null, 30);
        Assert.True(Main.ShareConfirmTime > 0);
        string shared = host.Clipboard.Text!;
        Assert.StartsWith("Zenqua ", shared);
        var message = MessageLink.Decode(MessageLink.FindLink(shared));
        Assert.Equal(new MessageCode(level, xLevel, Main.PlayerName(), "see you 🌳 at noon"), message);

        PasteIntoInbox();
        Assert.Equal(Main.Menu.HowToPlay, Main.GetCurrentMenu());
        Assert.Equal("see you 🌳 at noon", Data.messages[Main.GetLevelCount()].text);
    }

    [Fact]
    public void A_pasted_link_of_3000_chinese_characters_from_another_game_reaches_the_inbox_and_its_solved_puzzle_shows_it_all()
    {
        var message = new MessageCode(0x1234567, 0x7654321, "Lin", MessageLinkTests.LongChinese);
        host.Clipboard.Text = "Zenqua https://messages.example.org/m/0123456789abcdef0123456789abcdef.html?q=" + MessageLinkTests.PeerCode(message);
        PasteIntoInbox();
        Assert.Equal(Main.Menu.HowToPlay, Main.GetCurrentMenu());
        var slot = Data.messages[Main.GetLevelCount()];
        Assert.Equal((MessageLinkTests.LongChinese, "Lin"), (slot.text, slot.from));

        // The record keeps it whole across a save and a load.
        Persistent.Save();
        Persistent.Load();
        // Searches the reloaded slots by text instead of relying on the index or object held from
        // before the load.
        Assert.Contains(Data.messages, m => m.text == MessageLinkTests.LongChinese);

        Main.SelectMenu(Main.Menu.Play);
        host.Step(2);
        // Copying the goal over the current cells solves the puzzle without moves. The refresh
        // count and the step after it let the game notice the change; the assertions rely on that
        // order.
        Array.Copy(Logic.originalTable, Logic.table, 9);
        Logic.refresh++;
        host.Step();
        Assert.True(Logic.IsCompleted());
        Assert.Equal(MessageLinkTests.LongChinese, new string(Zenqua.Board.Game.Instance().messageEncrypted));
    }

    [Theory]
    [InlineData("see www.example.com/page and more", "https://www.example.com/page")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    public void A_solved_message_opens_only_the_web_address_it_holds_up_to_the_next_space(string text, string? opened)
    {
        OpenMainMenu();
        DeliverAndOpen(Code(text));
        Main.SelectMenu(Main.Menu.Play);
        host.Step(2);
        Main.OnClickNews(); // unsolved: nothing
        Assert.Empty(host.Browser.Opened);

        // Solved by the same copy, refresh and step as a real finish would need, so the click
        // below differs from the earlier one just in the puzzle's state.
        Array.Copy(Logic.originalTable, Logic.table, 9);
        Logic.refresh++;
        host.Step();
        Assert.True(Logic.IsCompleted());
        Assert.Equal(text, new string(Zenqua.Board.Game.Instance().messageEncrypted));
        Main.OnClickNews();
        Assert.Equal(opened == null ? [] : [opened], host.Browser.Opened);
    }

    /// <summary>
    /// Packs nine cells into one number, three bits each with the first cell lowest, matching the
    /// form a link carries. Cells 1, 2, 3 and then zeros give 1 + 16 + 192 = 209. Nine cells use 27
    /// bits, so the result is never negative.
    /// </summary>
    static int Pack(int[] cells)
    {
        int code = 0;
        for (int i = 0; i < 9; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }
}
