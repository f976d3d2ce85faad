using Zenqua.App;
using Zenqua.Community;
using Zenqua.Core;
using Zenqua.Persistence;

namespace Zenqua.Tests.Community;

/// <summary>What a run played after its hour's report reaches our server when the game closes.</summary>
public sealed class ReportAtExitTests : IDisposable
{
    readonly CommunityServer server = new();

    public void Dispose() => server.Dispose();

    static int Uploads(Zenqua.Platform.Headless.HeadlessHost host) => host.Diagnostics.Lines.Count(l => l == "stats upload: ok");

    [Fact]
    public void A_level_solved_after_the_hours_report_is_reported_at_exit_and_the_exit_waits_for_the_answer()
    {
        var host = HeadlessGame.Start(seed: 5, settings: server.Settings());
        uint id;
        try
        {
            host.Step(3);
            Main.Instance().OnSelectLanguage((int)LangID.US);
            host.Step(3);
            id = PlayerIdentity.GetPlayerId();
            // The community screen closes with a save: the hour's report goes, with nothing completed yet.
            Main.Instance().OnSocialMenu();
            host.Step(5);
            Main.Instance().OnMainMenu();
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (Uploads(host) == 0 && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(2); }
            Assert.Equal((0, PlayerIdentity.GetCurrentPlatform()), server.Find(id));

            // Easy level 1, solved, and its pause run out: one completion in the record.
            var logic = Logic.Instance();
            logic.State.Mode = Mode.Easy;
            Main.Instance().OnClickCustomGames(0);
            host.Step(60);
            Array.Copy(logic.originalTable, logic.table, Logic.NbrObjects);
            logic.refresh++;
            host.Step(150);
            Assert.Equal(1, Persistent.Data.NbrZenquaCompleted);
        }
        finally { host.Dispose(); }

        // Closing sent what the hour held back and waited for the server's answer.
        Assert.Equal(2, Uploads(host));
        Assert.Equal((1, PlayerIdentity.GetCurrentPlatform()), server.Find(id));
    }
}
