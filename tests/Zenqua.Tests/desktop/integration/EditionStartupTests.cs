using Zenqua.App;
using Zenqua.Persistence;

namespace Zenqua.Tests.Desktop.Integration;

/// <summary>A first run of the real app takes the news edition of the system's language, as LANG names it.</summary>
public sealed class EditionStartupTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-edition-").FullName;
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [SkippableTheory]
    [InlineData("es_ES.UTF-8", LangID.Espana)]
    [InlineData("ar_EG.UTF-8", LangID.Arabic)]
    [InlineData("de_DE.UTF-8", LangID.Deutschland)]
    public void A_new_record_takes_the_edition_of_the_system_language(string lang, LangID edition)
    {
        Skip.If(VirtualScreen.Program == null, TestDisplay.MissingReason);
        using var screen = new VirtualScreen(540, 960);
        var data = Path.Combine(folder, lang);
        var script = Path.Combine(folder, lang + ".txt");
        // Past the edition screen without choosing one, then a background colour, so that the record is written.
        File.WriteAllText(script, "wait 20\nkey escape\nwait 30\nclick 208 1380\nwait 30\nclick 208 1050\nwait 30\nclick 150 510\nwait 30\n");
        var run = AppProcess.Run(["--data-dir", data, "--window", "540x960", "--seed", "3", "--script", script],
            // LC_ALL and LC_MESSAGES would win over LANG: they say the same here, whatever the test runs under.
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display, ["LANG"] = lang, ["LC_ALL"] = lang, ["LC_MESSAGES"] = lang });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(Path.Combine(data, Persistent.FileName)), "the run wrote no record");

        using var reader = HeadlessGame.Start(dataDirectory: data);
        Assert.Equal(edition, Persistent.Data.lang);
    }
}
