using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// Quotations arriving over time: at most one delivery chance every six hours, one to three quotations at a
/// chance, each locked behind a fresh puzzle. Works on a save record with the clock and random source it is given.
/// </summary>
public static class MailDelivery
{
    /// <summary>The application must have run this long before a delivery plays the mail sound.</summary>
    public const float QuietStartSeconds = 5;

    /// <summary>
    /// The delivery clock, run about once a second on the menus. Returns how many quotations were delivered.
    /// <paramref name="mailSound"/> is played when a delivery happens after the first seconds of the run;
    /// <paramref name="randomName"/> names the sender of a quotation without author.
    /// </summary>
    public static int CheckForMails(Persistent? data, DateTime now, float secondsRunning, IRandomSource random,
        Func<string> randomName, Action? mailSound = null)
    {
        if (data?.messages == null) return 0;
        int hours = (int)(now - data.lastMessageDate).TotalHours;
        int a = Math.Min(hours / 6, 4);
        int unread = Inbox.GetEnvelopeCount(data);
        if (a <= 0) return 0;
        int n = a == 1 ? 1 : random.Range(1, a);
        data.lastMessageDate = now.AddMinutes(random.Range(0, 128));
        if (unread > 4) return 0;
        if (secondsRunning >= QuietStartSeconds) mailSound?.Invoke();
        int delivered = 0;
        for (int i = 0; i < n; i++) if (NewRandomMessage(data, now, random, randomName)) delivered++;
        return delivered;
    }

    /// <summary>Delivers one quotation into the last free slot, or over the oldest read message; false when neither exists.</summary>
    public static bool NewRandomMessage(Persistent? data, DateTime now, IRandomSource random, Func<string> randomName)
    {
        if (data?.messages == null || Quotes.Size == 0) return false;
        Inbox.SortMessages(data);
        int target = Inbox.FindTargetSlot(data);
        if (target < 0) return false;

        var (level, xLevel) = NewPuzzle(random);
        var slot = data.messages[target];
        slot.completed = false;
        slot.thanksLevel = false;
        slot.date = now;
        slot.level = level;
        slot.xLevel = xLevel;

        int size = Quotes.Size, q = random.Range(0, size - 1);
        int bytes = (size + 7) / 8;
        if (data.messagesHistory == null || data.messagesHistory.Length < bytes)
        {
            var history = new byte[bytes];
            data.messagesHistory?.CopyTo(history, 0);
            data.messagesHistory = history;
        }
        if (Bitset.Get(data.messagesHistory, q))
        {
            q = Bitset.FirstClear(data.messagesHistory, size);
            if (q == size) q = random.Range(0, size);
        }
        Bitset.Set(data.messagesHistory, q);

        slot.text = Quotes.Data[2 * q];
        string from = Quotes.Data[2 * q + 1];
        slot.from = from.Length == 0 ? randomName() : from;
        Inbox.SortMessages(data);
        return true;
    }

    /// <summary>
    /// A solved board of values below a modulus of 2 to 8 and a starting board made by four passes of exchanges,
    /// drawn again until the start misses at least one target. Both packed, cell i in bits 3i..3i + 2.
    /// </summary>
    public static (int Level, int XLevel) NewPuzzle(IRandomSource random)
    {
        int m = random.Range(0, 7) + 2;
        Span<int> cells = stackalloc int[9];
        Span<int> targets = stackalloc int[4];
        while (true)
        {
            for (int i = 0; i < 9; i++) cells[i] = random.Range(0, 255) % m;
            for (int k = 0; k < 4; k++) targets[k] = Corner(cells, k);
            int level = Pack(cells);
            for (int pass = 0; pass < 4; pass++)
            {
                for (int k = 0; k < 9; k++)
                {
                    int j = random.Range(0, 255) % 9;
                    (cells[k], cells[j]) = (cells[j], cells[k]);
                }
            }

            bool solved = true;
            for (int k = 0; k < 4; k++) solved &= Corner(cells, k) == targets[k];
            if (!solved) return (level, Pack(cells));
        }
    }

    static int Corner(ReadOnlySpan<int> cells, int corner)
    {
        var c = Logic.CornerCells[corner];
        return cells[c[0]] + cells[c[1]] + cells[c[2]];
    }

    static int Pack(ReadOnlySpan<int> cells)
    {
        int code = 0;
        for (int i = 0; i < 9; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }
}
