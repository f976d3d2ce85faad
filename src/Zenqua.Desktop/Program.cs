using Zenqua.Desktop.Automation;
using Zenqua.Desktop.Platform;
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
            case CommandLine.Command.Help: Console.Out.Write(CommandLine.Usage); return 0;
            case CommandLine.Command.Version: Console.Out.WriteLine("Zenqua " + GameVersion.Text); return 0;
            case CommandLine.Command.Install: return Installer.Install(Console.Out, Environment.GetEnvironmentVariable);
            case CommandLine.Command.Uninstall: return Installer.Uninstall(Console.Out, Environment.GetEnvironmentVariable);
        }
        AlsaQuiet.Install();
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
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail($"cannot use data folder {dataDirectory}: {e.Message}"); }
        var settings = LoadSettings(options.SettingsFile);
        // A window sized on the command line (tests, screenshots) neither takes nor changes the remembered one.
        string? windowFile = options.Window == null ? Path.Combine(Folders.ConfigDirectory(), WindowStateFile.FileName) : null;

        // One game per data folder: a second launch hands its link to the first and is done.
        if (InstanceChannel.ForwardOrListen(dataDirectory, options.Link, Environment.GetEnvironmentVariable, out var channel)) return 0;
        using var game = new DesktopGame(options, script, settings, dataDirectory, windowFile, channel);
        game.Run();
        return game.ExitCode;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine("zenqua: " + message);
        return 2;
    }

    static Settings LoadSettings(string? file)
    {
        string path = file ?? Path.Combine(Folders.ConfigDirectory(), "settings.json");
        string? json = null;
        if (file != null && !File.Exists(path)) Console.Error.WriteLine($"zenqua: settings: {path} does not exist; using the defaults");
        try { if (File.Exists(path)) json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"zenqua: settings: cannot read {path}; using the defaults"); }
        return Settings.Load(json, Environment.GetEnvironmentVariable, line => Console.Error.WriteLine("zenqua: " + line));
    }
}
