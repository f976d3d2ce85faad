/*
 * Feeds keys, typed text and links to a headless host and checks who receives them and in what
 * order. BareScene builds a small scene whose handlers write to a shared trace, and steps it once
 * before returning. ReleaseKey delivers one key at a time, while Input.Release queues keys until
 * the next Step. The last two tests cover what outlives a host: a disposed scene must get no
 * links, and disposing must save the record.
 */
using System.Numerics;
using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Platform.Headless;

namespace Zenqua.Tests.Platform;

/// <summary>
/// Platform input in the frame's first phase: keys through the focused text input, the screen, the
/// keyboard focus and the board until one handles them; typed text to the focused input; links to the
/// scene's link handlers.
/// </summary>
public sealed class InputRoutingTests
{
    /// <summary>
    /// Notes each key it is offered, handled or not, and claims only those in handles, so the trace
    /// shows the whole route.
    /// </summary>
    sealed class Layered(InputLayer layer, string name, List<string> trace, params Key[] handles) : Behaviour, IKeyHandler
    {
        public InputLayer Layer => layer;
        public int Steps;
        public override void OnStep() => Steps++;

        public bool OnKeyReleased(Key key)
        {
            // The suffix would show a key that came before this handler's first step; BareScene
            // steps once, so the expected traces have none.
            trace.Add(name + " " + key + (Steps == 0 ? " before any step" : ""));
            return handles.Contains(key);
        }
    }

    sealed class LinkProbe : Behaviour, ILinkHandler
    {
        public readonly List<string> Received = [];
        public void OnLink(IReadOnlyDictionary<string, string> query) => Received.Add(query["q"]);
    }

    /// <summary>A bare scene: a text field, and one handler per layer created board first, so creation order would be wrong.</summary>
    static (HeadlessHost Host, TextInput Field, SceneObject Screen, List<string> Trace) BareScene()
    {
        var trace = new List<string>();
        TextInput field = null!;
        SceneObject screen = null!;
        // The locals above start as null and are filled when the host runs this callback.
        var host = new HeadlessHost(services =>
        {
            var scene = new Scene(services);
            var root = scene.Add(new SceneObject("Root"));
            root.AddBehaviour(new Layered(InputLayer.Board, "board", trace, Key.Up, Key.Escape));
            root.AddBehaviour(new Layered(InputLayer.Focus, "focus", trace, Key.Up, Key.Tab));
            // The screen layer sits on its own object, so a test can switch it off without the
            // other two layers.
            screen = root.Add(new SceneObject("Screen"));
            screen.AddBehaviour(new Layered(InputLayer.Screen, "screen", trace, Key.Escape));
            field = root.Add(new TextInput("Field") { LocalPosition = new Vector3(540, 300, 0), Size = new Vector2(600, 120), CharacterLimit = 8 });
            scene.Build();
            return scene;
        });
        host.Step();
        return (host, field, screen, trace);
    }

    [Fact]
    public void A_key_goes_screen_then_focus_then_board_and_stops_at_the_first_that_handles_it()
    {
        var (host, _, screen, trace) = BareScene();
        using var _host = host;

        host.ReleaseKey(Key.Escape);
        host.ReleaseKey(Key.Up);
        host.ReleaseKey(Key.Left);
        screen.SetActive(false);
        host.ReleaseKey(Key.Escape);

        Assert.Equal([
            "screen Escape",
            "screen Up", "focus Up",
            "screen Left", "focus Left", "board Left",
            "focus Escape", "board Escape", // an inactive screen is skipped
        ], trace);
    }

    [Fact]
    public void A_focused_text_field_takes_typing_backspace_and_space_and_lets_the_other_keys_on()
    {
        var (host, field, _, trace) = BareScene();
        using var _host = host;
        host.Type("lost"); // no field has focus yet
        Assert.Equal("", field.Text);

        // The click lands on the field's position, which gives it the focus.
        host.Click(host.CanvasToScreen(new Vector2(540, 300)));
        // The limit cuts this to the 8 characters "héllo wö", the space finds no room, and the
        // backspace takes the ö. Neither key appears in the trace, because the field keeps them;
        // Escape goes on to the screen.
        host.Type("héllo wörld");
        host.ReleaseKey(Key.Space);
        host.ReleaseKey(Key.Backspace);
        host.ReleaseKey(Key.Escape);

        Assert.Equal("héllo w", field.Text); // the limit of 8, then one character back
        Assert.Equal(["screen Escape"], trace);

        field.SetActive(false); // a hidden field gets nothing more
        host.Type("x");
        host.ReleaseKey(Key.Backspace);
        Assert.Equal("héllo w", field.Text);
    }

    [Fact]
    public void Keys_of_one_frame_are_routed_in_the_order_they_were_released_before_the_steps()
    {
        var (host, _, _, trace) = BareScene();
        using var _host = host;
        host.Scene.Input.Release(Key.Tab);
        host.Scene.Input.Release(Key.Escape);
        // The second Tab of the same frame leaves no trace entry: a key released twice between
        // steps is routed once.
        host.Scene.Input.Release(Key.Tab);
        host.Step();
        Assert.Equal(["screen Tab", "focus Tab", "screen Escape"], trace);
    }

    [Fact]
    public void Five_hosts_built_and_disposed_then_one_link_reaches_exactly_one_receiver()
    {
        var probes = new List<LinkProbe>();
        HeadlessHost Build() => new(build: services =>
        {
            var scene = SceneBuilder.Build(services);
            var probe = new SceneObject("LinkProbe");
            // Probes are stored in build order, so index 5 belongs to the host still running.
            probes.Add(probe.AddBehaviour(new LinkProbe()));
            scene.Add(probe);
            return scene;
        });
        for (int i = 0; i < 5; i++)
        {
            // Disposed at the end of each round, before the next host is built.
            using var old = Build();
            old.Step(2);
        }
        using var host = Build();
        host.Step(2);

        host.DeliverLink(new Dictionary<string, string> { ["q"] = "a_b_c_d_e" });
        host.Step();

        Assert.Equal(6, probes.Count);
        Assert.All(probes.Take(5), p => Assert.Empty(p.Received));
        Assert.Equal(["a_b_c_d_e"], probes[5].Received);
    }

    [Fact]
    public void Disposing_a_host_shuts_its_scene_down_and_so_saves_the_record()
    {
        var folder = Directory.CreateTempSubdirectory("zenqua-dispose-").FullName;
        try
        {
            using (var host = HeadlessGame.Start(dataDirectory: folder))
            {
                host.Step(2);
                Persistent.Data.highScore = 9876;
            }
            // The first host is already disposed, with no explicit save. This one is disposed when
            // the try block ends, before finally deletes the folder.
            using var next = HeadlessGame.Start(dataDirectory: folder);
            next.Step(2);
            Assert.Equal(9876, Persistent.Data.highScore);
            Assert.False(next.Scene.IsShutDown);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
