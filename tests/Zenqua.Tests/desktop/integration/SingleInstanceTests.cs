/*
 * Plays several launches of the game on one data folder inside a single process and checks what
 * each is told: Run, HandedOver or Busy. Every test gets its own temporary tree with a data and a
 * runtime folder, and starts launches through the Begin helper. The locks and channels they yield
 * stay in held until Dispose, so an earlier launch still counts as running when the next one
 * begins. Links that reach the first launch are read back with Take, and what launches report
 * collects in log.
 */
using System.Net.Sockets;
using System.Text;
using Zenqua.Desktop.Integration;

namespace Zenqua.Tests.Desktop.Integration;

/// <summary>One data folder, one running game: the folder's lock decides, the channel only carries links.</summary>
public sealed class SingleInstanceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-instance-").FullName;
    readonly List<string> log = [];
    readonly List<IDisposable> held = [];

    string Data => Path.Combine(folder, "data");
    string Runtime => Path.Combine(folder, "run");

    public SingleInstanceTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Runtime);
    }

    public void Dispose()
    {
        // Everything is let go before the folder is deleted, as an open lock file can block the
        // deletion on Windows. The test with the stranger disposes its lock itself and it is
        // disposed here again, so a lock's Dispose has to bear a second call.
        foreach (var h in held) h.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the runtime folder is answered, and any other name gives null, so the machine's own
    /// settings cannot enter a test through this lookup.
    /// </summary>
    string? Env(string name) => name == "XDG_RUNTIME_DIR" ? Runtime : null;

    InstanceChannel.Start Begin(string data, string? link, Func<string, string?> env, out InstanceChannel? channel)
    {
        var start = InstanceChannel.Begin(data, link, env, log.Add, out var folderLock, out channel, TimeSpan.FromMilliseconds(300));
        // Either value can be null on its own: a launch may run without a channel, and one that is
        // turned away keeps nothing. What is there must be held, or the next launch would not meet
        // a running game.
        if (folderLock != null) held.Add(folderLock);
        if (channel != null) held.Add(channel);
        return start;
    }

    static string Take(InstanceChannel channel)
    {
        // A link arrives some time after the sender has returned, so this polls: 100 tries 20 ms
        // apart, about two seconds, then a timeout instead of a test that hangs.
        for (int i = 0; i < 100; i++)
        {
            if (channel.TryTake(out var message)) return message;
            Thread.Sleep(20);
        }
        throw new TimeoutException("nothing arrived");
    }

    /// <summary>
    /// Built from the same ChannelName the channel uses, so that a test can occupy the path before
    /// a launch gets to it.
    /// </summary>
    string SocketPath => Path.Combine(Runtime, InstanceChannel.ChannelName(Data) + ".sock");

    [SkippableFact]
    public void A_second_launch_through_a_link_to_the_folder_hands_its_link_to_the_first()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix sockets and links");
        var alias = Path.Combine(folder, "alias");
        Directory.CreateSymbolicLink(alias, Data);
        // The name must depend on the folder reached and not on its spelling: alias/../alias comes
        // back to alias, which links to the data folder. With two names the second launch would
        // look for the first at another socket.
        Assert.Equal(InstanceChannel.ChannelName(Data), InstanceChannel.ChannelName(alias + "/../alias"));

        Assert.Equal(InstanceChannel.Start.Run, Begin(Data, null, Env, out var first));
        Assert.NotNull(first);
        Assert.Equal(InstanceChannel.Start.HandedOver, Begin(alias, "zenqua:open?q=abc", Env, out var second));
        Assert.Null(second);
        Assert.Equal("zenqua:open?q=abc", Take(first));
        Assert.Empty(log);
    }

    [SkippableFact]
    public void Without_a_safe_socket_folder_the_lock_still_keeps_a_second_game_off_the_folder()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix socket folders");
        // No runtime folder, and the temporary directory's folder for us is a link somewhere else (as when
        // another user made it first): no channel can be opened, and the first game says so.
        var temp = Path.Combine(folder, "tmp");
        Directory.CreateDirectory(Path.Combine(folder, "elsewhere"));
        Directory.CreateDirectory(temp);
        Directory.CreateSymbolicLink(Path.Combine(temp, "zenqua-" + Environment.UserName), Path.Combine(folder, "elsewhere"));
        string? env(string name) => name == "TMPDIR" ? temp : null;

        Assert.Equal(InstanceChannel.Start.Run, Begin(Data, null, env, out var first));
        Assert.Null(first);
        Assert.Contains(log, l => l.Contains("is not a folder of this user's alone", StringComparison.Ordinal));
        // The first launch's lock is still in held, and with no channel there is nobody to reach,
        // so the answer is Busy and not Run.
        Assert.Equal(InstanceChannel.Start.Busy, Begin(Data, null, env, out _));
    }

    [SkippableFact]
    public void A_folder_at_the_socket_path_leaves_the_game_alone_and_a_second_launch_does_not_run()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix sockets");
        // The directory takes the name before any launch, so no socket can be bound there.
        Directory.CreateDirectory(SocketPath);
        Assert.Equal(InstanceChannel.Start.Run, Begin(Data, null, Env, out var first));
        Assert.Null(first);
        Assert.Contains(log, l => l.Contains("is a folder", StringComparison.Ordinal));
        Assert.Equal(InstanceChannel.Start.Busy, Begin(Data, "zenqua:open?q=abc", Env, out _));
    }

    [SkippableFact]
    public void A_stranger_listening_on_the_socket_path_gets_no_link()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix sockets");
        // A program that is not the game listens where the channel would be and takes whatever it is sent.
        using var stranger = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        stranger.Bind(new UnixDomainSocketEndPoint(SocketPath));
        stranger.Listen(4);
        // Written by the listening thread and read by the test, so each access takes the lock on
        // it.
        var heard = new StringBuilder();
        var listening = new Thread(() =>
        {
            // Accept blocks until the test ends and disposes the socket; the exception this raises
            // is the loop's normal way out.
            try
            {
                while (true)
                {
                    using var peer = stranger.Accept();
                    var buffer = new byte[4096];
                    int n;
                    // It echoes, as the simplest impostor would.
                    while ((n = peer.Receive(buffer)) > 0) { lock (heard) heard.Append(Encoding.UTF8.GetString(buffer, 0, n)); peer.Send(buffer, n, SocketFlags.None); }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }) { IsBackground = true };
        listening.Start();

        // The folder is locked by a game that has no channel: the stranger is all a second launch can reach.
        var busy = DataFolderLock.TryTake(Data, out var gameLock);
        Assert.Equal(DataFolderLock.Outcome.Taken, busy);
        held.Add(gameLock!);
        // An echo must not pass for a game's answer: the launch reports Busy and keeps the link to
        // itself.
        Assert.Equal(InstanceChannel.Start.Busy, Begin(Data, "zenqua:open?q=secret", Env, out _));
        lock (heard) Assert.DoesNotContain("secret", heard.ToString());
        // Has to go before the next Begin, which would otherwise be Busy again.
        gameLock!.Dispose();

        // With the lock free, a launch runs and takes the path over from the stranger.
        Assert.Equal(InstanceChannel.Start.Run, Begin(Data, null, Env, out var first));
        Assert.NotNull(first);
        Assert.Equal(InstanceChannel.Start.HandedOver, Begin(Data, "zenqua:open?q=abc", Env, out _));
        Assert.Equal("zenqua:open?q=abc", Take(first));
        lock (heard) Assert.DoesNotContain("q=abc", heard.ToString());
    }

    [SkippableFact]
    public void Without_a_lock_to_be_had_a_second_launch_still_hands_over_to_the_game_that_answers()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix sockets");
        // A directory under the lock file's name cannot be opened as a file, so no launch can get
        // the lock. The answer over the channel is then what tells the second launch that a game
        // is running.
        Directory.CreateDirectory(Path.Combine(Data, DataFolderLock.FileName));
        Assert.Equal(InstanceChannel.Start.Run, Begin(Data, null, Env, out var first));
        Assert.NotNull(first);
        Assert.Contains(log, l => l.Contains("cannot lock", StringComparison.Ordinal));
        Assert.Equal(InstanceChannel.Start.HandedOver, Begin(Data, "zenqua:open?q=abc", Env, out _));
        Assert.Equal("zenqua:open?q=abc", Take(first));
    }

    [Fact]
    public void The_lock_is_held_until_it_is_let_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(Data, out var first));
        // Held counts within one process too, which is what lets these tests play two launches
        // without starting a second program.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(Data, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(Data, out var third));
        third!.Dispose();
    }
}
