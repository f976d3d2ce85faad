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
    /// <summary>The HTTP status of the last response, 0 when none arrived.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body of a success, or of an answer with an error status; empty when none was read.</summary>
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
        Finish(Succeeded);
    }

    internal void Fail(int status, string error, byte[]? bytes = null)
    {
        StatusCode = status;
        if (bytes != null) Bytes = bytes;
        Error = error;
        Finish(Failed);
    }

    // The results are written before the state, so a reader that sees the state sees them.
    void Finish(int end) => Volatile.Write(ref state, end);
}
