/*
 * Runs the font check from the command line: Main parses the arguments, lets the game run until it
 * exits, then writes its report as JSON and prints a summary. Exit codes are 0 for success, 1 for
 * no report and 2 for missing arguments.
 */
using System.Text.Json;

namespace Zenqua.FontCheck;

static class Program
{
    /// <summary>Usage: FontCheck OUTPUT.png [--fonts DIR]. Writes OUTPUT.png and OUTPUT.json.</summary>
    static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: FontCheck OUTPUT.png [--fonts DIR]");
            return 2;
        }
        string? fontDirectory = null;
        // The bound keeps args[i + 1] in range; if --fonts is repeated, the last one wins.
        for (var i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--fonts")
            {
                fontDirectory = args[i + 1];
            }
        }
        using var game = new FontCheckGame(args[0], fontDirectory);
        game.Run();
        if (game.Report == null)
        {
            Console.Error.WriteLine("FontCheck: no frame was drawn");
            return 1;
        }
        File.WriteAllText(Path.ChangeExtension(args[0], ".json"), JsonSerializer.Serialize(game.Report, new JsonSerializerOptions { WriteIndented = true }));
        Console.WriteLine($"FontCheck: wrote {args[0]}; font library {game.Report.FontLibraryMs:0.0} ms, first sheet {game.Report.FirstSheetDrawMs:0.0} ms, "
            + $"{game.Report.SteadyStateAllocatedBytes} bytes allocated over {game.Report.SteadyStateFrames} steady frames");
        return 0;
    }
}
