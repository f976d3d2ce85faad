using System.Collections;

namespace Zenqua.Platform;

/// <summary>What a cooperative task yields: null resumes on the next frame.</summary>
public sealed class EndOfFrame
{
    public static readonly EndOfFrame Instance = new();
}

/// <summary>A running cooperative task; stopped tasks are dropped at their next turn.</summary>
public sealed class TaskHandle
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal bool AtEndOfFrame;
    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}

/// <summary>Runs coroutines on the main thread, once per frame after the steps (or after drawing).</summary>
public sealed class TaskRunner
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
        foreach (var t in running) if (t.AtEndOfFrame == endOfFrame) resuming.Add(t);
        foreach (var t in resuming) Advance(t);
        running.RemoveAll(static t => !t.IsRunning);
    }

    static void Advance(TaskHandle handle)
    {
        while (handle.IsRunning)
        {
            if (handle.Frames.Count == 0) { handle.IsRunning = false; return; }
            var top = handle.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception) { handle.IsRunning = false; return; } // a failing task ends silently
            if (!more) { handle.Frames.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: handle.Frames.Push(nested); continue;
                case EndOfFrame: handle.AtEndOfFrame = true; return;
                default: handle.AtEndOfFrame = false; return;
            }
        }
    }

    public void StopAll() { foreach (var t in running) t.IsRunning = false; running.Clear(); }
}
