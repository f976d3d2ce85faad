using System.Collections;

namespace Zenqua.Platform;

/// <summary>What a cooperative task yields: null resumes on the next frame.</summary>
public sealed class EndOfFrame
{
    public static readonly EndOfFrame Instance = new();
}

/// <summary>Something a cooperative task can yield to wait for: it resumes on the first frame after it is done.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>A running cooperative task; stopped tasks are dropped at their next turn. Another task can wait on it.</summary>
public sealed class TaskHandle : IWaitable
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal bool AtEndOfFrame;
    internal IWaitable? Waiting;
    public bool IsRunning { get; internal set; } = true;
    public bool IsDone => !IsRunning;
    public void Stop() => IsRunning = false;
}

/// <summary>
/// Runs coroutines on the main thread, once per frame after the steps (or after drawing). A task that throws
/// ends there, and the exception goes to the diagnostics sink.
/// </summary>
public sealed class TaskRunner(IDiagnostics diagnostics)
{
    readonly List<TaskHandle> running = [];
    readonly List<TaskHandle> resuming = [];

    public int Count => running.Count;

    public TaskHandle Start(IEnumerator routine)
    {
        var handle = new TaskHandle();
        handle.Frames.Push(routine);
        running.Add(handle);
        // A task runs up to its first yield at once, as the engine's coroutines do.
        Advance(handle);
        return handle;
    }

    /// <summary>Resumes every task waiting for the next frame (endOfFrame false) or the end of this one.</summary>
    public void Resume(bool endOfFrame)
    {
        resuming.Clear();
        foreach (var t in running)
        {
            if (t.AtEndOfFrame != endOfFrame) continue;
            if (t.Waiting != null)
            {
                if (!t.Waiting.IsDone) continue;
                t.Waiting = null;
            }
            resuming.Add(t);
        }
        foreach (var t in resuming) Advance(t);
        running.RemoveAll(static t => !t.IsRunning);
    }

    void Advance(TaskHandle handle)
    {
        while (handle.IsRunning)
        {
            if (handle.Frames.Count == 0) { handle.IsRunning = false; return; }
            var top = handle.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                handle.IsRunning = false;
                diagnostics.Fault("task " + top.GetType().Name, e);
                return;
            }
            if (!more) { handle.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: handle.Frames.Push(nested); continue;
                case EndOfFrame: handle.AtEndOfFrame = true; return;
                case IWaitable waitable when !waitable.IsDone: handle.Waiting = waitable; handle.AtEndOfFrame = false; return;
                default: handle.AtEndOfFrame = false; return;
            }
        }
    }

    public void StopAll() { foreach (var t in running) t.IsRunning = false; running.Clear(); }
}
