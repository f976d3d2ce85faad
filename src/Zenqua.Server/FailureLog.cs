namespace Zenqua.Server;

/// <summary>
/// Logs a failure that may repeat many times a second (a database outage, a connection flood) without flooding
/// the log: the first occurrence of a kind in full, then one line with the count every interval while it goes
/// on, and one line when the next success ends it.
/// </summary>
public sealed class FailureLog(ILogger<FailureLog> logger, TimeProvider time, TimeSpan interval)
{
    readonly Dictionary<string, State> kinds = [];
    volatile int failing;

    sealed class State
    {
        public long Unreported;
        public long Total;
        public DateTimeOffset LastLine;
        public string LastMessage = "";
    }

    /// <summary>A failure of <paramref name="kind"/> ("store refused a report").</summary>
    public void Failed(string kind, string message)
    {
        DateTimeOffset now = time.GetUtcNow();
        bool first;
        long count = 0;
        lock (kinds)
        {
            first = !kinds.TryGetValue(kind, out State? state);
            if (state is null)
            {
                state = new State { LastLine = now };
                kinds[kind] = state;
                failing = kinds.Count;
            }
            state.Total++;
            state.LastMessage = message;
            if (!first)
            {
                state.Unreported++;
                if (now - state.LastLine < interval)
                {
                    return;
                }
                count = state.Unreported;
                state.Unreported = 0;
                state.LastLine = now;
            }
        }
        if (first)
        {
            logger.LogError("{Kind}: {Message}", kind, message);
        }
        else
        {
            logger.LogError("{Kind}: {Count} more times in the last {Seconds:0} s, lately: {Message}", kind, count,
                interval.TotalSeconds, message);
        }
    }

    /// <summary>A success of <paramref name="kind"/>: ends its run of failures, if there was one.</summary>
    public void Succeeded(string kind)
    {
        if (failing == 0)
        {
            return;
        }
        long total;
        lock (kinds)
        {
            if (!kinds.Remove(kind, out State? state))
            {
                return;
            }
            failing = kinds.Count;
            total = state.Total;
        }
        logger.LogInformation("{Kind}: works again after {Total} failures", kind, total);
    }
}
