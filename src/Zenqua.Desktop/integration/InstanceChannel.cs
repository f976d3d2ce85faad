using System.Collections.Concurrent;
using System.IO.Pipes;
using System.Net.Sockets;
using System.Text;
using Zenqua.Messages;

namespace Zenqua.Desktop.Integration;

/// <summary>
/// One running game per data folder. The lock on a file inside the folder (<see cref="DataFolderLock"/>) decides
/// which launch runs; that game listens on a local channel named after a hash of the folder's resolved path: a
/// Unix domain socket in <c>$XDG_RUNTIME_DIR</c> (or in a folder of the user's own under the temporary directory),
/// a named pipe for the current user on Windows. A second launch on the same folder greets the game, hands its
/// link over (an empty message when it has none) and exits; the first brings its window to the front and treats
/// the link as untrusted input like any other. Games on other folders run side by side.
/// </summary>
public sealed class InstanceChannel : IDisposable
{
    /// <summary>The most a forwarded message may hold; a longer one is cut off and so fails as a link.</summary>
    public const int MaxMessageBytes = MessageLink.MaxLinkLength * 3;
    static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(2);

    readonly ConcurrentQueue<string> received = new();
    readonly CancellationTokenSource stop = new();
    readonly Socket? socket;
    readonly string? socketPath;
    readonly string? pipeName;
    readonly Thread? thread;

    InstanceChannel(Socket socket, string path)
    {
        this.socket = socket;
        socketPath = path;
        thread = new Thread(AcceptSockets) { IsBackground = true, Name = "instance channel" };
        thread.Start();
    }

    InstanceChannel(string pipe)
    {
        pipeName = pipe;
        thread = new Thread(AcceptPipes) { IsBackground = true, Name = "instance channel" };
        thread.Start();
    }

    /// <summary>What second launches sent since the last call: links, or empty texts for "come to the front".</summary>
    public bool TryTake(out string message) => received.TryDequeue(out message!);

    /// <summary>The channel's name for a data folder: a hash of its resolved path, so every folder has its own
    /// and every spelling of one folder (a link to it, a relative path) the same.</summary>
    public static string ChannelName(string dataDirectory)
    {
        var full = DataFolderLock.ResolvedPath(dataDirectory).TrimEnd(Path.DirectorySeparatorChar);
        // A name, not a secret: 64-bit FNV-1a over the path's UTF-8, so no cryptography library is loaded at start-up.
        ulong hash = 14695981039346656037;
        foreach (byte b in Encoding.UTF8.GetBytes(full)) hash = (hash ^ b) * 1099511628211;
        return "zenqua-" + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The folder of the sockets: <c>$XDG_RUNTIME_DIR</c>, else a folder of this user's under the temporary
    /// directory, kept at mode 0700 and refused when it is a link or someone else's (its mode cannot be set then),
    /// so no other user can put a socket of theirs in its place. Null when no safe folder can be had;
    /// <paramref name="refused"/> then names the folder that was refused.
    /// </summary>
    public static string? SocketFolder(Func<string, string?> environment) => SocketFolder(environment, out _);

    static string? SocketFolder(Func<string, string?> environment, out string? refused)
    {
        refused = null;
        if (OperatingSystem.IsWindows()) return null;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime)) return runtime;
        var temp = environment("TMPDIR");
        var folder = Path.Combine(!string.IsNullOrEmpty(temp) && Path.IsPathRooted(temp) ? temp : Path.GetTempPath(), "zenqua-" + Environment.UserName);
        try
        {
            if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (new DirectoryInfo(folder).LinkTarget == null)
            {
                // Only the folder's owner may change its mode: this fails on a folder someone else made first.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                return folder;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        refused = folder;
        return null;
    }

    /// <summary>How a launch goes on after <see cref="Begin"/>.</summary>
    public enum Start
    {
        /// <summary>This launch is the running game of its data folder.</summary>
        Run,
        /// <summary>The running game took the link (or the call to the front): this launch is done.</summary>
        HandedOver,
        /// <summary>A game runs on the folder but did not answer: this launch must not run a second one.</summary>
        Busy,
    }

    /// <summary>
    /// Decides whether this launch runs. The data folder's lock decides who is first: the launch that takes it
    /// runs, keeps <paramref name="folderLock"/> for the whole run and listens on <paramref name="channel"/> (null when
    /// no channel can be opened: the game then runs alone and says so). A launch that finds the lock held hands
    /// <paramref name="link"/> (or nothing) to the running game once the two ends have greeted each other; it
    /// tries for <paramref name="patience"/> (the first game may still be opening its channel, or closing), taking
    /// the lock instead when it comes free, and gives up with <see cref="Start.Busy"/>.
    /// </summary>
    public static Start Begin(string dataDirectory, string? link, Func<string, string?> environment, Action<string> log,
        out DataFolderLock? folderLock, out InstanceChannel? channel, TimeSpan? patience = null)
    {
        channel = null;
        var deadline = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(3));
        while (true)
        {
            switch (DataFolderLock.TryTake(dataDirectory, out folderLock))
            {
                case DataFolderLock.Outcome.Taken:
                    channel = Listen(dataDirectory, environment, log);
                    return Start.Run;
                case DataFolderLock.Outcome.Unavailable:
                    // No lock to be had (a folder we may not write, a folder in the lock file's place): a game that
                    // answers on the folder's channel still takes the link, and otherwise this one runs.
                    if (HandOver(dataDirectory, link, environment)) return Start.HandedOver;
                    log($"data folder: cannot lock {Path.Combine(dataDirectory, DataFolderLock.FileName)}; a second game on this folder would not be noticed");
                    channel = Listen(dataDirectory, environment, log);
                    return Start.Run;
            }
            if (HandOver(dataDirectory, link, environment)) return Start.HandedOver;
            if (DateTime.UtcNow >= deadline) return Start.Busy;
            Thread.Sleep(100);
        }
    }

    /// <summary>Opens the channel of the folder whose lock this process holds; null (and one log line) when it cannot.</summary>
    static InstanceChannel? Listen(string dataDirectory, Func<string, string?> environment, Action<string> log)
    {
        string name = ChannelName(dataDirectory);
        if (OperatingSystem.IsWindows()) return new InstanceChannel(name);
        var folder = SocketFolder(environment, out var refused);
        if (folder == null)
        {
            log($"instance channel: {refused} is not a folder of this user's alone; later launches cannot hand links to this game");
            return null;
        }
        string path = Path.Combine(folder, name + ".sock");
        if (Directory.Exists(path))
        {
            log($"instance channel: {path} is a folder; later launches cannot hand links to this game");
            return null;
        }
        // The lock is ours, so whatever socket is at the path belongs to no game of this folder: a dead game's, or a stranger's.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"instance channel: cannot remove {path}: {e.Message}; later launches cannot hand links to this game");
            return null;
        }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(path));
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            listener.Listen(8);
            return new InstanceChannel(listener, path);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            listener.Dispose();
            log($"instance channel: cannot listen on {path}: {e.Message}; later launches cannot hand links to this game");
            return null;
        }
    }

    // The two ends greet each other before a link changes hands: a listener that is not the game (another program
    // on the path, a socket that only echoes) never answers with the game's own reply, and gets no link.
    static readonly byte[] Hello = "zenqua hello 1\n"u8.ToArray();
    static readonly byte[] Ready = "zenqua ready 1\n"u8.ToArray();

    /// <summary>Hands the link to the game listening on the folder's channel: true once that game greeted back and took it.</summary>
    static bool HandOver(string dataDirectory, string? link, Func<string, string?> environment)
    {
        string name = ChannelName(dataDirectory);
        if (OperatingSystem.IsWindows()) return HandOverPipe(name, link);
        var folder = SocketFolder(environment);
        if (folder == null) return false;
        string path = Path.Combine(folder, name + ".sock");
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            client.Connect(new UnixDomainSocketEndPoint(path));
            client.ReceiveTimeout = (int)ReadTimeout.TotalMilliseconds;
            client.SendTimeout = (int)ReadTimeout.TotalMilliseconds;
            using var stream = new NetworkStream(client);
            if (!Greet(stream)) return false;
            stream.Write(Encode(link));
            client.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            // Nobody listens (a file a dead game left, a folder, no file yet), or the other end went away.
            return false;
        }
    }

    /// <summary>Says hello and waits for the game's reply; false on any other answer.</summary>
    static bool Greet(Stream stream)
    {
        stream.Write(Hello);
        stream.Flush();
        return ReadExactly(stream, Ready.Length) is { } answer && answer.AsSpan().SequenceEqual(Ready);
    }

    static byte[]? ReadExactly(Stream stream, int count)
    {
        var buffer = new byte[count];
        int n = 0;
        while (n < count)
        {
            int r = stream.Read(buffer, n, count - n);
            if (r == 0) return null;
            n += r;
        }
        return buffer;
    }

    static byte[] Encode(string? link)
    {
        var text = link ?? "";
        var bytes = Encoding.UTF8.GetBytes(text);
        return bytes.Length > MaxMessageBytes ? bytes[..MaxMessageBytes] : bytes;
    }

    void AcceptSockets()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket peer;
            try { peer = socket!.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (peer)
            {
                peer.ReceiveTimeout = (int)ReadTimeout.TotalMilliseconds;
                peer.SendTimeout = (int)ReadTimeout.TotalMilliseconds;
                try
                {
                    using var stream = new NetworkStream(peer);
                    Answer(stream);
                }
                catch (Exception e) when (e is IOException or SocketException) { }
            }
        }
    }

    /// <summary>Greets a caller that said hello, then takes its message; a caller that did not is dropped unheard.</summary>
    void Answer(Stream stream)
    {
        if (ReadExactly(stream, Hello.Length) is not { } hello || !hello.AsSpan().SequenceEqual(Hello)) return;
        stream.Write(Ready);
        stream.Flush();
        var buffer = new byte[MaxMessageBytes + 1];
        int n = 0;
        while (n < buffer.Length)
        {
            int r = stream.Read(buffer, n, buffer.Length - n);
            if (r == 0) break;
            n += r;
        }
        // A message past the bound is no link of ours: it only brings the window to the front.
        received.Enqueue(n > MaxMessageBytes ? "" : Encoding.UTF8.GetString(buffer, 0, n));
    }

    static bool HandOverPipe(string name, string? link)
    {
        try
        {
            using var client = new NamedPipeClientStream(".", name, PipeDirection.InOut, PipeOptions.CurrentUserOnly);
            client.Connect(200);
            if (!Greet(client)) return false;
            client.Write(Encode(link));
            return true;
        }
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    void AcceptPipes()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var server = new NamedPipeServerStream(pipeName!, PipeDirection.InOut, 1, PipeTransmissionMode.Byte, PipeOptions.CurrentUserOnly);
                server.WaitForConnectionAsync(stop.Token).GetAwaiter().GetResult();
                Answer(server);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or UnauthorizedAccessException or ObjectDisposedException)
            {
                if (stop.IsCancellationRequested) return;
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        socket?.Dispose();
        if (socketPath != null) try { File.Delete(socketPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
