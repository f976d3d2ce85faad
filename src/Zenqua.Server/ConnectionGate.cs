using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Zenqua.Server;

/// <summary>
/// Caps the open connections, in all and per client address (an IPv6 /64; trusted proxies are not capped per
/// address). At a cap, a new connection takes the place of the oldest connection under that cap that is not in
/// the middle of a request (one that is idle, or still has not sent its headers), so a flood of idle connections
/// cannot keep a well-behaved client out, and one address flooding only churns its own connections; only when
/// every connection under the cap is busy is the new one closed.
/// </summary>
public sealed partial class ConnectionGate(int capacity, int perAddress, IReadOnlyList<System.Net.IPNetwork> uncapped,
    FailureLog failures)
{
    /// <summary>Kind of the failure log's lines about the cap.</summary>
    public const string FailureKind = "connections at the cap";

    readonly LinkedList<Entry> open = new();
    readonly Dictionary<System.Net.IPAddress, LinkedList<Entry>> byAddress = [];
    readonly Lock gate = new();

    /// <summary>Connections allowed at once.</summary>
    public int Capacity { get; } = Math.Max(1, capacity);

    /// <summary>Connections allowed at once from one address; 0 for no cap of its own.</summary>
    public int PerAddress { get; } = Math.Max(0, perAddress);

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

    sealed class Entry(ConnectionContext connection, System.Net.IPAddress? address)
    {
        public ConnectionContext Connection { get; } = connection;
        public System.Net.IPAddress? Address { get; } = address;
        public int Busy;
        public LinkedListNode<Entry>? Node;
        public LinkedListNode<Entry>? AddressNode;
    }

    System.Net.IPAddress? AddressOf(ConnectionContext connection)
    {
        if (PerAddress == 0 || connection.RemoteEndPoint is not System.Net.IPEndPoint remote)
        {
            return null;
        }
        System.Net.IPAddress address = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address;
        foreach (System.Net.IPNetwork network in uncapped)
        {
            if (network.Contains(address))
            {
                return null;
            }
        }
        return ServerApp.ClientKey(address);
    }

    static Entry? OldestIdle(LinkedList<Entry> list)
    {
        for (LinkedListNode<Entry>? node = list.First; node is not null; node = node.Next)
        {
            if (Volatile.Read(ref node.Value.Busy) == 0)
            {
                return node.Value;
            }
        }
        return null;
    }

    void Remove(Entry entry)
    {
        if (entry.Node is not null)
        {
            open.Remove(entry.Node);
            entry.Node = null;
        }
        if (entry.AddressNode is not null)
        {
            LinkedList<Entry> list = entry.AddressNode.List!;
            list.Remove(entry.AddressNode);
            entry.AddressNode = null;
            if (list.Count == 0)
            {
                byAddress.Remove(entry.Address!);
            }
        }
    }

    /// <summary>Kestrel connection middleware.</summary>
    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        Entry? entry = new Entry(connection, AddressOf(connection));
        Entry? evicted = null;
        bool full;
        lock (gate)
        {
            LinkedList<Entry>? mine = entry.Address is null ? null : byAddress.GetValueOrDefault(entry.Address);
            full = mine is not null && mine.Count >= PerAddress;
            if (full || open.Count >= Capacity)
            {
                evicted = OldestIdle(full ? mine! : open);
                if (evicted is null)
                {
                    entry = null;
                }
                else
                {
                    Remove(evicted);
                }
            }
            if (entry is not null)
            {
                entry.Node = open.AddLast(entry);
                if (entry.Address is not null)
                {
                    if (!byAddress.TryGetValue(entry.Address, out mine))
                    {
                        mine = new LinkedList<Entry>();
                        byAddress[entry.Address] = mine;
                    }
                    entry.AddressNode = mine.AddLast(entry);
                }
            }
        }
        if (evicted is not null || entry is null)
        {
            Interlocked.Increment(ref shed);
            string which = full ? $"{PerAddress} from one address" : $"{Capacity} in all";
            failures.Failed(FailureKind, $"{which} open; " +
                (entry is null ? "refused a new one, all busy" : "closed the oldest idle one"));
        }
        evicted?.Connection.Abort(new ConnectionAbortedException("closed to make room for a new connection"));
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
                Remove(entry);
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
    /// runtime's own descriptors, and never above 4096. Players send one request an hour and an idle connection
    /// gives way to a new one, so 4096 is room for far more players than one server has, and a flood at twice
    /// the cap peaks near 300 MB.
    /// </summary>
    public static int DefaultCapacity()
    {
        long limit = FileLimit() ?? 1024;
        return (int)Math.Clamp(limit - 256, 64, 4096);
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
