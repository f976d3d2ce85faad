using Zenqua.Persistence;

namespace Zenqua.Messages;

/// <summary>
/// The inbox slots of a save record: counting, ordering, and taking in a message from a link. A slot is free while
/// its solved-board code is 0, unread while both codes are set and its puzzle is unsolved, read once solved.
/// </summary>
public static class Inbox
{
    public static bool IsFree(Persistent.Message m) => m.level == 0;
    public static bool IsUnread(Persistent.Message m) => m.level != 0 && m.xLevel != 0 && !m.completed;
    public static bool IsRead(Persistent.Message m) => m.level != 0 && m.xLevel != 0 && m.completed;

    /// <summary>Number of unread messages of the live record.</summary>
    public static int GetEnvelopeCount() => GetEnvelopeCount(Persistent.Data);

    /// <summary>Number of unread messages: the badge of the menus.</summary>
    public static int GetEnvelopeCount(Persistent data)
    {
        int n = 0;
        foreach (var m in data.messages) if (IsUnread(m)) n++;
        return n;
    }

    /// <summary>Number of slots holding a message, read or not.</summary>
    public static int GetTotalEnvelopeCount(Persistent data)
    {
        int n = 0;
        foreach (var m in data.messages) if (m.level != 0 && m.xLevel != 0) n++;
        return n;
    }

    /// <summary>
    /// Newest first by arrival date. Stable, in place and without allocation: the slots are nearly always in
    /// order already, and equal dates keep the order they had.
    /// </summary>
    public static void SortMessages(Persistent data)
    {
        var slots = data.messages;
        for (int i = 1; i < slots.Length; i++)
        {
            var m = slots[i];
            int j = i - 1;
            while (j >= 0 && slots[j].date < m.date) { slots[j + 1] = slots[j]; j--; }
            slots[j + 1] = m;
        }
    }

    /// <summary>The slots the inbox lists, into <paramref name="into"/>: every unread one in slot order, then every read one.</summary>
    public static void ListOrder(Persistent data, List<int> into)
    {
        into.Clear();
        var slots = data.messages;
        for (int i = 0; i < slots.Length; i++) if (IsUnread(slots[i])) into.Add(i);
        for (int i = 0; i < slots.Length; i++) if (IsRead(slots[i])) into.Add(i);
    }

    /// <summary>Where a new message goes: the last free slot, else the last read one (the oldest read message), else −1.</summary>
    public static int FindTargetSlot(Persistent data)
    {
        var slots = data.messages;
        for (int i = slots.Length - 1; i >= 0; i--) if (IsFree(slots[i])) return i;
        for (int i = slots.Length - 1; i >= 0; i--) if (IsRead(slots[i])) return i;
        return -1;
    }

    /// <summary>
    /// Takes in the message of a link and returns the slot that now holds it, or −1 when there is no room. A message
    /// the inbox already has is not added twice: its slot is the answer. An inbox with neither a free nor a read slot
    /// takes nothing, not even a message it holds.
    /// </summary>
    public static int AddMessage(Persistent? data, MessageCode message, DateTime now)
    {
        if (data?.messages == null) return -1;
        SortMessages(data);
        int target = FindTargetSlot(data);
        if (target < 0) return -1;
        int same = Find(data, message);
        if (same >= 0) return same;
        var slot = data.messages[target];
        slot.completed = false;
        slot.thanksLevel = false;
        slot.date = now;
        slot.level = message.Level;
        slot.xLevel = message.XLevel;
        slot.from = message.From;
        slot.text = message.Text;
        SortMessages(data);
        same = Find(data, message);
        return same >= 0 ? same : target;
    }

    /// <summary>Decodes a link and takes in its message: the slot index, or −1 when the link is ignored.</summary>
    public static int AddLink(Persistent? data, string? link, DateTime now)
    {
        var message = MessageLink.Decode(link);
        return message == null ? -1 : AddMessage(data, message, now);
    }

    /// <summary>The last slot with the same boards, sender and text, or −1.</summary>
    static int Find(Persistent data, MessageCode message)
    {
        var slots = data.messages;
        for (int i = slots.Length - 1; i >= 0; i--)
        {
            var m = slots[i];
            if (m.level == message.Level && m.xLevel == message.XLevel
                && string.Equals(m.from, message.From, StringComparison.Ordinal)
                && string.Equals(m.text, message.Text, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
