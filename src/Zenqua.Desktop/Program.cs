using System.Runtime.InteropServices;
using Zenqua.Desktop.Automation;
using Zenqua.Desktop.Host;
using Zenqua.Desktop.Integration;
using Zenqua.Desktop.Windowing;
using Zenqua.Platform;

namespace Zenqua.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (error != null) return Fail(error);
        switch (options.Action)
        {
            case CommandLine.Command.Help: Console.Out.WriteLine(CommandLine.Usage); return 0;
            case CommandLine.Command.Version: Console.Out.WriteLine("Zenqua " + GameVersion.Text); return 0;
            case CommandLine.Command.Install: return Installer.Install(Console.Out, Environment.GetEnvironmentVariable);
            case CommandLine.Command.Uninstall: return Installer.Uninstall(Console.Out, Environment.GetEnvironmentVariable);
        }
        // Before any thread of ours starts and before the window library loads: the X library reads it there.
        ComposeCache.Use(Environment.GetEnvironmentVariable);
        Startup.Begin();
        var script = new List<ScriptAction>();
        if (options.ScriptFile != null)
        {
            string[] lines;
            try { lines = File.ReadAllLines(options.ScriptFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"cannot read script {options.ScriptFile}: {e.Message}"); }
            script = Script.Parse(lines, Path.GetFileName(options.ScriptFile), out error);
            if (error != null) return Fail(error);
        }
        if (options.Frames == null && !CommandLine.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("zenqua: no display: start the game from a desktop session (for scripts: xvfb-run, with --frames)");
            return 1;
        }
        string dataDirectory = options.DataDir ?? Folders.DataDirectory();
        if (DataFolderProblem(dataDirectory) is { } problem) return Fail(problem);
        var settings = LoadSettings(options.SettingsFile);
        // A window sized on the command line (tests, screenshots) neither takes nor changes the remembered one.
        string? windowFile = options.Window == null ? Path.Combine(Folders.ConfigDirectory(), WindowStateFile.FileName) : null;

        // One game per data folder: a second launch hands its link to the first and is done.
        var start = InstanceChannel.Begin(dataDirectory, options.Link, Environment.GetEnvironmentVariable,
            line => Console.Error.WriteLine("zenqua: " + line), out var folderLock, out var channel);
        if (start == InstanceChannel.Start.HandedOver) return 0;
        if (start == InstanceChannel.Start.Busy)
        {
            Console.Error.WriteLine($"zenqua: another game runs on data folder {dataDirectory} and did not answer; not starting a second one");
            return 1;
        }
        using var heldLock = folderLock;
        using var stop = new StopSignals();
        using var game = new DesktopGame(options, script, settings, dataDirectory, windowFile, stop, channel);
        // A display that does not answer, or refuses us, leaves the window library drawing off screen: the
        // game would run where nobody sees it. Only a run bounded by --frames (scripts, screenshots) goes on so.
        if (options.Frames == null && !SdlVideoDriver.ShowsWindows)
        {
            Console.Error.WriteLine("zenqua: " + NoWindow(Environment.GetEnvironmentVariable));
            return 1;
        }
        game.Run();
        return game.ExitCode;
    }

    /// <summary>Why no window could be opened, naming the display that was tried.</summary>
    static string NoWindow(Func<string, string?> environment)
    {
        string? x11 = environment("DISPLAY"), wayland = environment("WAYLAND_DISPLAY");
        string where = !string.IsNullOrEmpty(x11) ? $"display {x11}" : !string.IsNullOrEmpty(wayland) ? $"Wayland display {wayland}" : "any display";
        return $"cannot open a window on {where}: it does not answer or refuses the connection";
    }

    /// <summary>A problem of the command line or of what it names: one line that points to the help, exit code 2.</summary>
    static int Fail(string message)
    {
        Console.Error.WriteLine("zenqua: " + message + " (zenqua --help lists the options)");
        return 2;
    }

    /// <summary>Makes the data folder, or says in words why it cannot be: null when it is there.</summary>
    static string? DataFolderProblem(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (File.Exists(full)) return $"cannot use data folder {folder}: it is a file";
        // The nearest part of the path that exists says why the rest cannot be made.
        for (var parent = Path.GetDirectoryName(full); parent != null; parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent)) return $"cannot create data folder {folder}: {parent} is a file";
            if (Directory.Exists(parent)) break;
        }
        try { Directory.CreateDirectory(full); }
        catch (UnauthorizedAccessException) { return $"cannot create data folder {folder}: permission denied"; }
        catch (IOException e) { return $"cannot create data folder {folder}: {e.Message}"; }
        return null;
    }

    static Settings LoadSettings(string? file)
    {
        string path = file ?? Path.Combine(Folders.ConfigDirectory(), "settings.json");
        string? json = null;
        if (file != null && Directory.Exists(path)) Console.Error.WriteLine($"zenqua: settings: {path} is a folder, not a settings file; using the defaults");
        else if (file != null && !File.Exists(path)) Console.Error.WriteLine($"zenqua: settings: {path} does not exist; using the defaults");
        try { if (File.Exists(path)) json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"zenqua: settings: cannot read {path}; using the defaults"); }
        return Settings.Load(json, Environment.GetEnvironmentVariable, line => Console.Error.WriteLine("zenqua: " + line));
    }
}

/// <summary>
/// Ctrl+C, a kill and a closed terminal (SIGINT, SIGTERM, SIGHUP) end the game as closing its window does:
/// the handler only notes the signal, and the game loop shuts down at its next frame, saving the record on
/// its own thread. The process then exits with 128 + the signal's number, as a shell expects of a program
/// that a signal stopped.
/// </summary>
sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = [];
    volatile int received;

    public StopSignals()
    {
        if (OperatingSystem.IsWindows()) return; // closing the console reaches the window's own way out there
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true; // no ending on the spot: the game loop ends the game
                if (received == 0) received = Number(context.Signal);
            }));
        }
    }

    /// <summary>The number of the first stop signal received, or 0.</summary>
    public int Received => received;

    static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
