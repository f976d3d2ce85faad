using System.Reflection;
using System.Runtime.CompilerServices;
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Community;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;
using Zenqua.Presentation;

namespace Zenqua.Tests.Platform;

/// <summary>What the game's static faces serve belongs to one scene: two scenes in one process share nothing.</summary>
public sealed class SceneStateTests
{
    // What one scene reads back through the static faces after the other scene wrote its own values.
    static string ReadBack() =>
        string.Join("|", Persistent.Data.NbrHints, NewsFeed.AllNews.Count == 1 ? NewsFeed.AllNews[0].title : "?",
            Leaderboard.leaderboard?.Length ?? -1, PostProcess.forceDisabled, Game.Instance().Drag.drag, Localization.GetText(Localization.TextID.ShareLink));

    [Fact]
    public async Task Two_scenes_running_side_by_side_keep_their_own_record_headlines_leaderboard_drag_and_texts()
    {
        using var bothWrote = new Barrier(2);
        Task<string> Run(int seed, int hints, string link) => Task.Run(() =>
        {
            using var host = HeadlessGame.Start(seed, settings: Settings.Load(null, k => k == "ZENQUA_SHARELINK" ? link : null, _ => { }));
            host.Step(2);
            Persistent.Data.NbrHints = hints;
            NewsFeed.AllNews = [new NewsFeed.Headline { title = "headline " + hints }];
            Leaderboard.leaderboard = new byte[hints];
            PostProcess.forceDisabled = hints == 3;
            Game.Instance().Drag.drag = hints == 3;
            Assert.True(bothWrote.SignalAndWait(TimeSpan.FromSeconds(60)), "the other scene did not start");
            host.Step(2);
            return ReadBack();
        });

        var results = await Task.WhenAll(Run(1, 3, "https://one.example/"), Run(2, 7, "https://two.example/"));

        Assert.Equal("3|headline 3|3|True|True|https://one.example/", results[0]);
        Assert.Equal("7|headline 7|7|False|False|https://two.example/", results[1]);
    }

    [Fact]
    public void A_scene_shut_down_after_a_newer_one_was_built_saves_its_own_record_and_leaves_the_newer_one_current()
    {
        var first = HeadlessGame.Start(1);
        var folder = first.DataDirectory;
        first.Step(2);
        Persistent.Data.NbrHints = 41;
        using var second = HeadlessGame.Start(2);
        second.Step(2);
        Persistent.Data.NbrHints = 5;

        first.Scene.Shutdown();

        Assert.Same(second.Scene, Scene.Current);
        Assert.Equal(5, Persistent.Data.NbrHints);
        Persistent.Reset(new SettableWallClock(DateTime.Now), new SeededRandom(1), folder);
        Persistent.Load();
        Assert.Equal(41, Persistent.Data.NbrHints);
        first.Dispose();
    }

    [Fact]
    public void The_game_keeps_no_state_in_writable_statics()
    {
        // Shared on purpose: a pool of scratch buffers and the counter that hands out the scenes' slots.
        string[] shared = ["Canvas.buffers", "SceneLocalSlots.next"];
        var writable = typeof(Logic).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Select(f => (Type: t, Field: f)))
            .Where(x => !x.Field.IsInitOnly && !x.Field.IsLiteral && !x.Field.IsDefined(typeof(ThreadStaticAttribute))
                && (!x.Field.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Field.Name.EndsWith("k__BackingField", StringComparison.Ordinal)))
            .Select(x => x.Type.Name + "." + x.Field.Name)
            .Where(name => !shared.Contains(name))
            .ToList();
        Assert.True(writable.Count == 0, "state in statics (give it a SceneLocal slot): " + string.Join(", ", writable));
    }
}
