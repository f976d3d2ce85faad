using System.Collections.Concurrent;
using System.IO.Pipes;
using System.Net.Sockets;
using System.Text;
using Zenqua.Messages;

namespace Zenqua.Desktop.Platform;

/// <summary>
/// One running game per data folder. The first game listens on a local channel named after a hash of the data
/// folder's full path: a Unix domain socket in <c>$XDG_RUNTIME_DIR</c> (or in a folder of the user's own under the
/// temporary directory), a named pipe for the current user on Windows. A second launch on the same folder hands
/// its link over (an empty message when it has none) and exits; the first brings its window to the front and
/// treats the link as untrusted input like any other. Games on other folders run side by side.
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

    /// <summary>The channel's name for a data folder: a hash of its full path, so every folder has its own.</summary>
    public static string ChannelName(string dataDirectory)
    {
        var full = Path.GetFullPath(dataDirectory).TrimEnd(Path.DirectorySeparatorChar);
        // A name, not a secret: 64-bit FNV-1a over the path's UTF-8, so no cryptography library is loaded at start-up.
        ulong hash = 14695981039346656037;
        foreach (byte b in Encoding.UTF8.GetBytes(full)) hash = (hash ^ b) * 1099511628211;
        return "zenqua-" + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The folder of the sockets: <c>$XDG_RUNTIME_DIR</c>, else a folder of this user's under the temporary
    /// directory, kept at mode 0700 and refused when it is a link or someone else's (its mode cannot be set then),
    /// so no other user can put a socket of theirs in its place. Null when no safe folder can be had.
    /// </summary>
    public static string? SocketFolder(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows()) return null;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime)) return runtime;
        var folder = Path.Combine(Path.GetTempPath(), "zenqua-" + Environment.UserName);
        try
        {
            if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (new DirectoryInfo(folder).LinkTarget != null) return null;
            // Only the folder's owner may change its mode: this fails on a folder someone else made first.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Hands <paramref name="link"/> (or nothing) to the game already running on the data folder: true when one
    /// took it, and this launch should exit. Otherwise this launch becomes the running game and
    /// <paramref name="channel"/> listens for later ones (null when no channel could be opened: the game runs alone).
    /// </summary>
    public static bool ForwardOrListen(string dataDirectory, string? link, Func<string, string?> environment, out InstanceChannel? channel)
    {
        channel = null;
        string name = ChannelName(dataDirectory);
        if (OperatingSystem.IsWindows()) return ForwardOrListenPipe(name, link, out channel);
        var folder = SocketFolder(environment);
        if (folder == null) return false;
        string path = Path.Combine(folder, name + ".sock");
        // Two tries: a socket left behind by a game that died is removed after the first.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (File.Exists(path))
            {
                switch (TrySend(path, link))
                {
                    case SendResult.Sent: return true;
                    case SendResult.Stale:
                        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
                        break;
                    case SendResult.Failed: return false;
                }
            }
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                listener.Listen(8);
                channel = new InstanceChannel(listener, path);
                return false;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                // Another game started at the same moment: hand over to it on the next round.
                listener.Dispose();
            }
            catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
            {
                listener.Dispose();
                return false;
            }
        }
        return false;
    }

    enum SendResult { Sent, Stale, Failed }

    static SendResult TrySend(string path, string? link)
    {
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            client.Connect(new UnixDomainSocketEndPoint(path));
            client.Send(Encode(link));
            client.Shutdown(SocketShutdown.Send);
            return SendResult.Sent;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable)
        {
            // Nobody listens on the file: its game is gone.
            return SendResult.Stale;
        }
        catch (SocketException)
        {
            return SendResult.Failed;
        }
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
                try
                {
                    using var stream = new NetworkStream(peer);
                    Read(stream);
                }
                catch (Exception e) when (e is IOException or SocketException) { }
            }
        }
    }

    void Read(Stream stream)
    {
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

    static bool ForwardOrListenPipe(string name, string? link, out InstanceChannel? channel)
    {
        channel = null;
        try
        {
            using var client = new NamedPipeClientStream(".", name, PipeDirection.Out, PipeOptions.CurrentUserOnly);
            client.Connect(200);
            client.Write(Encode(link));
            return true;
        }
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException)
        {
            channel = new InstanceChannel(name);
            return false;
        }
    }

    void AcceptPipes()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var server = new NamedPipeServerStream(pipeName!, PipeDirection.In, 1, PipeTransmissionMode.Byte, PipeOptions.CurrentUserOnly);
                server.WaitForConnectionAsync(stop.Token).GetAwaiter().GetResult();
                Read(server);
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
