namespace Zenqua.Platform;

/// <summary>
/// One GET under way. The transfer runs off the main thread; the game reads the result once
/// <see cref="IsDone"/> is true, typically by yielding the request from a cooperative task.
/// </summary>
public sealed class WebRequest : IWaitable
{
    const int Running = 0, Succeeded = 1, Failed = 2;
    int state;
    readonly CancellationTokenSource cancel = new();

    internal WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => Volatile.Read(ref state) != Running;
    /// <summary>A body arrived with a success status.</summary>
    public bool Ok => Volatile.Read(ref state) == Succeeded;
    /// <summary>A whole response arrived, whatever its status: the body of an error page is in <see cref="Bytes"/>.</summary>
    public bool Answered { get; private set; }
    /// <summary>The HTTP status of the last response, 0 when none arrived.</summary>
    public int StatusCode { get; private set; }
    public byte[] Bytes { get; private set; } = [];
    /// <summary>Why the request failed, for the log; empty while running or after success.</summary>
    public string Error { get; private set; } = "";
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    internal CancellationToken Token => cancel.Token;

    /// <summary>Gives up on the transfer; the request ends as failed.</summary>
    public void Cancel() => cancel.Cancel();

    internal void Succeed(int status, byte[] bytes)
    {
        StatusCode = status;
        Bytes = bytes;
        Answered = true;
        Finish(Succeeded);
    }

    /// <summary>Ends the request as failed; an error status passes the body that came with it.</summary>
    internal void Fail(int status, string error, byte[]? body = null)
    {
        StatusCode = status;
        Error = error;
        if (body != null) { Bytes = body; Answered = true; }
        Finish(Failed);
    }

    // The results are written before the state, so a reader that sees the state sees them.
    void Finish(int end) => Volatile.Write(ref state, end);
}
