using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Zenqua.Server;

/// <summary>
/// Caps the open connections. At the cap, a new connection takes the place of the oldest connection that is not
/// in the middle of a request (one that is idle, or still has not sent its headers), so a flood of idle
/// connections cannot keep a well-behaved client out; only when every connection is busy is the new one closed.
/// </summary>
public sealed partial class ConnectionGate(int capacity, FailureLog failures)
{
    /// <summary>Kind of the failure log's lines about the cap.</summary>
    public const string FailureKind = "connections at the cap";

    readonly LinkedList<Entry> open = new();
    readonly Lock gate = new();

    /// <summary>Connections allowed at once.</summary>
    public int Capacity { get; } = Math.Max(1, capacity);

    /// <summary>Connections open now.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return open.Count;
            }
        }
    }

    /// <summary>Connections closed to make room or refused.</summary>
    public long Shed => Interlocked.Read(ref shed);

    long shed;

    sealed class Entry(ConnectionContext connection)
    {
        public ConnectionContext Connection { get; } = connection;
        public int Busy;
        public LinkedListNode<Entry>? Node;
    }

    /// <summary>Kestrel connection middleware.</summary>
    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        var entry = new Entry(connection);
        ConnectionContext? evicted = null;
        lock (gate)
        {
            if (open.Count >= Capacity)
            {
                for (LinkedListNode<Entry>? node = open.First; node is not null; node = node.Next)
                {
                    if (Volatile.Read(ref node.Value.Busy) == 0)
                    {
                        evicted = node.Value.Connection;
                        open.Remove(node);
                        node.Value.Node = null;
                        break;
                    }
                }
                if (evicted is null)
                {
                    entry = null;
                }
            }
            if (entry is not null)
            {
                entry.Node = open.AddLast(entry);
            }
        }
        if (evicted is not null || entry is null)
        {
            Interlocked.Increment(ref shed);
            failures.Failed(FailureKind, $"{Capacity} connections open; " +
                (entry is null ? "refused a new one, all busy" : "closed the oldest idle one"));
        }
        evicted?.Abort(new ConnectionAbortedException("closed to make room for a new connection"));
        if (entry is null)
        {
            connection.Abort(new ConnectionAbortedException("too many connections"));
            return;
        }
        connection.Items[typeof(Entry)] = entry;
        try
        {
            await next(connection);
        }
        finally
        {
            lock (gate)
            {
                if (entry.Node is not null)
                {
                    open.Remove(entry.Node);
                    entry.Node = null;
                }
            }
        }
    };

    /// <summary>HTTP middleware: marks the request's connection busy while the request runs.</summary>
    public static Task MarkBusy(HttpContext context, RequestDelegate next)
    {
        var items = context.Features.Get<IConnectionItemsFeature>();
        Entry? entry = items?.Items.TryGetValue(typeof(Entry), out object? value) == true ? value as Entry : null;
        if (entry is null)
        {
            return next(context);
        }
        // Busy until the response has gone out, not only until the handler returns.
        Interlocked.Increment(ref entry.Busy);
        context.Response.OnCompleted(() =>
        {
            Interlocked.Decrement(ref entry.Busy);
            return Task.CompletedTask;
        });
        return next(context);
    }

    /// <summary>
    /// The default cap: the file limit less room for the database's connections and files, the log and the
    /// runtime's own descriptors, and never above 8192 (a few hundred kilobytes of buffers each at most).
    /// </summary>
    public static int DefaultCapacity()
    {
        long limit = FileLimit() ?? 1024;
        return (int)Math.Clamp(limit - 256, 64, 8192);
    }

    /// <summary>The soft limit on open files, or null where it cannot be read.</summary>
    public static long? FileLimit()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return null;
        }
        int resource = OperatingSystem.IsLinux() ? 7 : 8; // RLIMIT_NOFILE
        Span<ulong> limits = stackalloc ulong[2];
        try
        {
            return GetResourceLimit(resource, ref MemoryMarshal.GetReference(limits)) == 0
                ? (long)Math.Min(limits[0], long.MaxValue) : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int GetResourceLimit(int resource, ref ulong limits);
}
