using Zenqua.Persistence;

namespace Zenqua.Messages;

/// <summary>Queries over the inbox slots of the save record.</summary>
public static class Inbox
{
    /// <summary>Number of unread messages: inbox slots in use whose puzzle is not solved yet.</summary>
    public static int GetEnvelopeCount()
    {
        int n = 0;
        foreach (var m in Persistent.Data.messages) if (m.level != 0 && !m.completed) n++;
        return n;
    }
}
