/*
 * Tests how quotations are delivered to the inbox and how linked messages are stored in its slots.
 * Each test has a new Persistent, a save folder whose clock supplies Now, and a table of six
 * generated quotations. Check sets the time since the last delivery chance and calls
 * MailDelivery.CheckForMails, with RandomName and the sounds counter as callbacks. Quotes holds
 * its table statically, so Dispose has to load the bundled one again for the tests that follow.
 */
using Zenqua.Core;
using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Tests.Persistence;

namespace Zenqua.Tests.Messages;

public sealed class InboxTests : IDisposable
{
    const int QuoteCount = 6;
    readonly SaveFolder folder = new();
    readonly Persistent data;
    /// <summary>
    /// Names given out by RandomName in order; the last one belongs to the latest quotation without
    /// an author.
    /// </summary>
    readonly List<string> names = [];
    int sounds;

    public InboxTests()
    {
        // Quotation k is "saying k"; the odd ones have no author.
        Quotes.Load(string.Join("\n", Enumerable.Range(0, QuoteCount).SelectMany(k => new[] { "saying " + k, k % 2 == 0 ? "Author " + k : "" })));
        data = new Persistent();
    }

    public void Dispose()
    {
        Quotes.LoadBundled();
        folder.Dispose();
    }

    DateTime Now => folder.Clock.Now;

    string RandomName()
    {
        var name = "Random Name " + names.Count;
        names.Add(name);
        return name;
    }

    /// <summary>
    /// Answers the number of messages delivered. The default of 60 seconds running is past the
    /// point where the sound is allowed, and a negative sinceLast puts the last chance in the
    /// future.
    /// </summary>
    int Check(TimeSpan sinceLast, float secondsRunning = 60, int seed = 1)
    {
        data.lastMessageDate = Now - sinceLast;
        return MailDelivery.CheckForMails(data, Now, secondsRunning, new TestRandom(seed), RandomName, () => sounds++);
    }

    /// <summary>
    /// Gives every slot board codes other than 0, so that none counts as free, and dates one minute
    /// apart, so that the last slot is the oldest.
    /// </summary>
    void FillAll(bool completed)
    {
        for (int i = 0; i < data.messages.Length; i++)
        {
            var m = data.messages[i];
            m.level = 1 + i; m.xLevel = 2 + i; m.completed = completed; m.text = "m" + i; m.from = "f";
            m.date = Now.AddMinutes(-i);
        }
    }

    /// <summary>
    /// Clones are needed because delivery writes into the existing message objects; kept references
    /// would be compared with themselves.
    /// </summary>
    static Persistent.Message[] Copy(Persistent d) => [.. d.messages.Select(m => m.Clone())];

    static void AssertSame(Persistent.Message[] before, Persistent d)
    {
        Assert.Equal(before.Length, d.messages.Length);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.True(before[i].Equal(d.messages[i]), $"slot {i} changed");
            // The date is compared on its own, so the check does not rely on Equal covering it.
            Assert.Equal(before[i].date, d.messages[i].date);
        }
    }

    [Fact]
    public void Five_hours_fifty_nine_minutes_after_the_last_chance_nothing_happens()
    {
        var before = Copy(data);
        Assert.Equal(0, Check(TimeSpan.FromMinutes(5 * 60 + 59)));
        // 359 minutes is 5 × 60 + 59: the date stays where Check put it, so the chance is not used
        // up.
        Assert.Equal(Now - TimeSpan.FromMinutes(359), data.lastMessageDate);
        AssertSame(before, data);
        Assert.Equal(0, sounds);
    }

    [Fact]
    public void Six_hours_after_it_one_quotation_arrives_and_the_clock_moves_ahead_by_up_to_127_minutes()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            // The count is taken before each round because the inbox need not be empty at the
            // start.
            int unreadBefore = Inbox.GetEnvelopeCount(data);
            Assert.Equal(1, Check(TimeSpan.FromHours(6), seed: seed));
            Assert.Equal(unreadBefore + 1, Inbox.GetEnvelopeCount(data));
            Assert.InRange(data.lastMessageDate, Now, Now.AddMinutes(127));
            Assert.Equal(0, data.lastMessageDate.Second);
            // Five unread messages would stop the next delivery, so all are marked read once the
            // count passes four.
            if (Inbox.GetEnvelopeCount(data) > 4) foreach (var m in data.messages) m.completed = true;
        }
    }

    [Fact]
    public void Two_days_away_brings_one_to_three_quotations_each_with_its_own_puzzle_and_saying()
    {
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            // Level 0 frees a slot and an empty history makes every saying new, so each seed
            // starts alike and whatever is unread afterwards has just arrived.
            foreach (var m in data.messages) m.level = 0;
            data.messagesHistory = [];
            int n = Check(TimeSpan.FromDays(2), seed: seed);
            counts.Add(n);
            var arrived = data.messages.Where(Inbox.IsUnread).ToList();
            Assert.Equal(n, arrived.Count);
            Assert.Equal(n, arrived.Select(m => m.text).Distinct().Count());
            foreach (var m in arrived)
            {
                Assert.StartsWith("saying ", m.text, StringComparison.Ordinal);
                Assert.NotEqual(m.level, m.xLevel);
                Assert.Equal(Now, m.date);
            }
        }
        // Over 40 seeds each of the three counts must turn up, both ends of the range included.
        Assert.Equal([1, 2, 3], counts.Order());
    }

    [Fact]
    public void A_new_puzzle_is_a_shuffle_of_its_solution_that_misses_a_target()
    {
        var random = new TestRandom(4);
        int[] solved = new int[9], start = new int[9];
        for (int i = 0; i < 500; i++)
        {
            var (level, xLevel) = MailDelivery.NewPuzzle(random);
            Logic.Decode(level, solved);
            Logic.Decode(xLevel, start);
            // Equal once sorted means that the start holds the same nine numbers as the solution.
            Assert.Equal(solved.Order(), start.Order());
            // At least one of the four corner sums must differ, or the puzzle would arrive already
            // solved.
            Assert.Contains(Enumerable.Range(0, 4), k => Logic.CornerSum(solved, k) != Logic.CornerSum(start, k));
            Assert.NotEqual(0, level);
        }
    }

    [Fact]
    public void Five_unread_messages_use_up_the_chance_without_delivery_or_sound()
    {
        for (int i = 0; i < 5; i++) { var m = data.messages[i]; m.level = 11 + i; m.xLevel = 3; m.completed = false; }
        var before = Copy(data);
        Assert.Equal(0, Check(TimeSpan.FromDays(1)));
        AssertSame(before, data);
        Assert.Equal(0, sounds);
        // The date moves ahead although nothing came, so the next chance is at least six hours
        // away again.
        Assert.InRange(data.lastMessageDate, Now, Now.AddMinutes(127));
    }

    [Fact]
    public void The_mail_sound_waits_for_the_first_seconds_of_the_run()
    {
        Check(TimeSpan.FromHours(7), secondsRunning: 4.9f);
        Assert.Equal(0, sounds);
        // Check sets the date back seven hours again, so this call delivers too. The limit is
        // inclusive: 4.9 seconds is silent, 5 plays the sound.
        Check(TimeSpan.FromHours(7), secondsRunning: 5);
        Assert.Equal(1, sounds);
    }

    [Fact]
    public void A_clock_set_back_delivers_nothing()
    {
        var before = Copy(data);
        // The last chance lies three days ahead, so the elapsed time is negative.
        Assert.Equal(0, Check(-TimeSpan.FromDays(3)));
        AssertSame(before, data);
    }

    [Fact]
    public void An_inbox_of_256_unread_messages_takes_no_quotation_and_no_link()
    {
        FillAll(completed: false);
        var before = Copy(data);
        Assert.False(MailDelivery.NewRandomMessage(data, Now, new TestRandom(1), RandomName));
        var link = MessageLink.AppLink(MessageLink.Encode(new MessageCode(5, 6, "a", "m0"), new TestRandom(2)));
        Assert.Equal(-1, Inbox.AddLink(data, link, Now));
        // Not even a link to a message it already holds.
        var held = data.messages[0];
        Assert.Equal(-1, Inbox.AddMessage(data, new MessageCode(held.level, held.xLevel, held.from, held.text), Now));
        AssertSame(before, data);
    }

    [Fact]
    public void With_no_free_slot_the_oldest_read_message_is_replaced()
    {
        FillAll(completed: true);
        data.messages[10].completed = false;
        // FillAll dates the last slot 255 minutes back, which makes it the oldest read message.
        var oldest = data.messages[^1];
        // One minute later than slot 0's date of Now, so the new message sorts to the front.
        Assert.True(MailDelivery.NewRandomMessage(data, Now.AddMinutes(1), new TestRandom(1), RandomName));
        Assert.StartsWith("saying ", data.messages[0].text, StringComparison.Ordinal);
        // The replaced object itself is reused and moved to slot 0 with new contents.
        Assert.Same(oldest, data.messages[0]);
        // The two unread messages are m10 and the new quotation.
        Assert.Equal(2, Inbox.GetEnvelopeCount(data));
        Assert.Equal(256, Inbox.GetTotalEnvelopeCount(data));
        Assert.Contains(data.messages, m => m.text == "m10" && !m.completed);
    }

    [Fact]
    public void A_quotation_without_author_gets_a_random_name_and_every_saying_comes_once_before_any_repeats()
    {
        data.messagesHistory = [];
        var seen = new List<string>();
        for (int i = 0; i < QuoteCount; i++)
        {
            foreach (var m in data.messages) m.completed = true;
            Assert.True(MailDelivery.NewRandomMessage(data, Now.AddMinutes(i + 1), new TestRandom(i), RandomName));
            // Dates rise by a minute each round, so the latest delivery is in slot 0.
            var m0 = data.messages[0];
            seen.Add(m0.text);
            int k = int.Parse(m0.text["saying ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // The draw decides which saying comes, so its number is read from the text: "saying 2"
            // needs "Author 2", while "saying 3" needs the name generated last.
            Assert.Equal(k % 2 == 0 ? "Author " + k : names[^1], m0.from);
        }
        Assert.Equal(QuoteCount, seen.Distinct().Count());
        // The history has one bit for each quotation delivered, six after six rounds.
        Assert.Equal(QuoteCount, Bitset.Count(data.messagesHistory));
        Assert.NotEmpty(names);
        // All delivered: deliveries go on with any saying, the last one included.
        var later = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            foreach (var m in data.messages) m.completed = true;
            MailDelivery.NewRandomMessage(data, Now.AddHours(1).AddMinutes(i), new TestRandom(100 + i), RandomName);
            later.Add(data.messages[0].text);
        }
        // The last saying would be missing if the draw stopped one short of the end of the table.
        Assert.Contains("saying " + (QuoteCount - 1), later);
    }

    [Fact]
    public void A_short_history_grows_and_keeps_its_bits()
    {
        Quotes.Load(string.Join("\n", Enumerable.Range(0, 40).Select(i => "q" + i)));
        // Bits 0 and 2 mark two quotations as delivered. One element is too short for 40
        // quotations, so the array has to be replaced by a longer one with these bits carried
        // over.
        data.messagesHistory = [0b101];
        Assert.True(MailDelivery.NewRandomMessage(data, Now, new TestRandom(3), RandomName));
        Assert.Equal(3, data.messagesHistory.Length);
        Assert.True(Bitset.Get(data.messagesHistory, 0) && Bitset.Get(data.messagesHistory, 2));
    }

    [Fact]
    public void An_empty_table_delivers_nothing()
    {
        Quotes.Load("");
        var before = Copy(data);
        Assert.False(MailDelivery.NewRandomMessage(data, Now, new TestRandom(1), RandomName));
        AssertSame(before, data);
    }

    [Fact]
    public void The_inbox_lists_unread_before_read_each_newest_first()
    {
        // Frees every slot, so only the five filled below are listed.
        foreach (var m in data.messages) m.level = 0;
        (string Text, bool Done, int Minutes)[] slots = [("r1", true, 10), ("u1", false, 5), ("r2", true, 1), ("u2", false, 30), ("u3", false, 0)];
        for (int i = 0; i < slots.Length; i++)
        {
            var m = data.messages[100 + i];
            m.level = 7; m.xLevel = 8; m.text = slots[i].Text; m.completed = slots[i].Done; m.date = Now.AddMinutes(-slots[i].Minutes);
        }
        // Sorting goes by date alone and gives u3, r2, u1, r1, u2; ListOrder then puts the unread
        // ones first without changing the order within each group.
        Inbox.SortMessages(data);
        var order = new List<int>();
        Inbox.ListOrder(data, order);
        Assert.Equal(["u3", "u1", "u2", "r2", "r1"], order.Select(i => data.messages[i].text));
        for (int i = 1; i < data.messages.Length; i++) Assert.True(data.messages[i - 1].date >= data.messages[i].date);
    }

    [Fact]
    public void The_same_link_twice_leaves_one_copy_and_answers_its_slot_both_times()
    {
        var message = new MessageCode(74031752, 9253969, "Quiet Fox", "see you at noon");
        // The two links differ in form and in seed, so the copy can only be recognised by its
        // decoded contents.
        string first = MessageLink.Build("https://m.example/a.html", MessageLink.Encode(message, new TestRandom(1)));
        string second = MessageLink.AppLink(MessageLink.Encode(message, new TestRandom(2)));
        int a = Inbox.AddLink(data, first, Now);
        Assert.InRange(a, 0, 255);
        var slot = data.messages[a];
        Assert.Equal((message.Level, message.XLevel, message.From, message.Text, false, false, Now),
            (slot.level, slot.xLevel, slot.from, slot.text, slot.completed, slot.thanksLevel, slot.date));
        int b = Inbox.AddLink(data, second, Now.AddMinutes(5));
        Assert.Equal(a, b);
        Assert.Single(data.messages, m => m.text == message.Text);
        Assert.Equal(2, Inbox.GetEnvelopeCount(data)); // with the thanks message
    }

    [Fact]
    public void A_link_with_a_wrong_check_field_leaves_the_inbox_unchanged()
    {
        var f = MessageLink.Encode(new MessageCode(5, 6, "a", "b"), new TestRandom(1)).Split('_');
        // The new check is well formed but belongs to no such message, so the refusal comes from
        // comparing it and not from decoding it.
        f[4] = MessageEncoding.XEncode(12345, new TestRandom(3));
        var before = Copy(data);
        Assert.Equal(-1, Inbox.AddLink(data, "zenqua:?q=" + string.Join('_', f), Now));
        AssertSame(before, data);
        Assert.Equal(-1, Inbox.AddLink(null, "zenqua:?q=" + string.Join('_', f), Now));
    }
}
