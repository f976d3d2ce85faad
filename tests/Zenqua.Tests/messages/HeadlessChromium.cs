/*
 * Starts Chromium as a child process with a temporary profile and drives one of its pages over a
 * WebSocket. The constructor launches the browser, polls the profile for the port it chose, asks
 * that port for its targets and connects to the first page. Open, Evaluate and Screenshot go
 * through Send, which numbers each command and reads until the answer with that number arrives.
 * Calls must be awaited one at a time, since two readers would discard each other's answers.
 * Dispose ends the process before it deletes the profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Zenqua.Tests.Desktop;

namespace Zenqua.Tests.Messages;

/// <summary>
/// A real Chromium, headless, driven over its DevTools protocol: pages opened at a viewport's size, scripts
/// evaluated in them, screenshots taken. Nothing of the machine's own profile is used.
/// </summary>
public sealed class HeadlessChromium : IDisposable
{
    readonly Process process;
    readonly string profile = Directory.CreateTempSubdirectory("zenqua-chromium-").FullName;
    readonly ClientWebSocket socket = new();
    /// <summary>
    /// Number of the last command sent. It is raised before use, so the first command carries 1.
    /// </summary>
    int next;

    /// <summary>The browser program, or null when it is not installed.</summary>
    public static string? Program => TestDisplay.FindOnPath("chromium") ?? TestDisplay.FindOnPath("chromium-browser");

    public const string MissingReason = "Chromium is not installed (Debian package chromium; .ci/run installs it)";

    public HeadlessChromium()
    {
        var psi = new ProcessStartInfo(Program ?? throw new InvalidOperationException(MissingReason))
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        // Port 0 lets the system pick a free port, so browsers running side by side do not
        // collide.
        foreach (var a in new[] { "--headless=new", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", "--no-first-run", "--no-default-browser-check",
            "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0", "--user-data-dir=" + profile, "about:blank" })
        {
            psi.ArgumentList.Add(a);
        }
        process = Process.Start(psi)!;
        // Both pipes are redirected and have to be drained; the handlers discard the output,
        // because a full pipe would block the browser.
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        // The browser writes the port it listens on into its profile.
        var portFile = Path.Combine(profile, "DevToolsActivePort");
        var watch = Stopwatch.StartNew();
        string[] lines = [];
        while (watch.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
        {
            // A missing or locked file raises IOException and is tried again on the next round.
            try { lines = File.ReadAllLines(portFile); } catch (IOException) { }
            if (lines.Length > 0 && int.TryParse(lines[0], out _)) break;
            Thread.Sleep(100);
        }
        if (lines.Length == 0) throw new InvalidOperationException("Chromium did not start its DevTools endpoint");
        using var http = new HttpClient();
        var pages = JsonNode.Parse(http.GetStringAsync($"http://127.0.0.1:{lines[0]}/json/list").Result)!.AsArray();
        var page = pages.First(p => (string?)p!["type"] == "page")!;
        socket.ConnectAsync(new Uri((string)page["webSocketDebuggerUrl"]!), CancellationToken.None).Wait(TimeSpan.FromSeconds(30));
    }

    /// <summary>Sends a command and waits for its answer, skipping the events in between.</summary>
    public async Task<JsonNode> Send(string method, JsonObject? parameters = null)
    {
        int id = ++next;
        var request = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? new JsonObject() };
        // One limit of 30 seconds covers the sending and every read up to the answer.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await socket.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), WebSocketMessageType.Text, true, limit.Token);
        var buffer = new byte[1 << 16];
        while (true)
        {
            using var message = new MemoryStream();
            WebSocketReceiveResult part;
            // An answer larger than the 64 KiB buffer, as a screenshot may be, comes in several
            // parts, so they are joined before parsing.
            do
            {
                part = await socket.ReceiveAsync(buffer, limit.Token);
                message.Write(buffer, 0, part.Count);
            }
            while (!part.EndOfMessage);
            var answer = JsonNode.Parse(message.ToArray())!;
            // Events carry no id; the null differs from the number and the message is skipped.
            if ((int?)answer["id"] != id) continue;
            if (answer["error"] is { } error) throw new InvalidOperationException(method + ": " + error.ToJsonString());
            return answer["result"]!;
        }
    }

    /// <summary>The value of a script in the page, returned as JSON.</summary>
    public async Task<JsonNode?> Evaluate(string expression)
    {
        // The value itself is asked for instead of a handle to it, and a promise is awaited first.
        var result = await Send("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = true });
        return result["result"]?["value"];
    }

    /// <summary>Opens an address at a viewport of <paramref name="width"/> × <paramref name="height"/> CSS pixels and waits until it and its pictures loaded.</summary>
    public async Task Open(string address, int width, int height, bool mobile)
    {
        // The size is set before navigating, so the page is laid out for it from the start.
        await Send("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = mobile });
        await Send("Page.navigate", new JsonObject { ["url"] = address });
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Navigation is answered before loading ends, so the state is polled. The blank start
            // page is complete too, hence the test of its address.
            var done = await Evaluate("document.readyState === 'complete' && location.href !== 'about:blank' && [...document.images].every(i => i.complete)");
            if (done?.GetValue<bool>() == true) return;
            await Task.Delay(100);
        }
        throw new TimeoutException("the page did not load: " + address);
    }

    /// <summary>The whole page as a PNG.</summary>
    public async Task<byte[]> Screenshot()
    {
        var shot = await Send("Page.captureScreenshot", new JsonObject { ["format"] = "png", ["captureBeyondViewport"] = true });
        return Convert.FromBase64String((string)shot["data"]!);
    }

    public void Dispose()
    {
        socket.Dispose();
        // The whole process tree is killed, and waited for so that files in the profile are
        // released.
        try { if (!process.HasExited) { process.Kill(true); process.WaitForExit(10_000); } } catch (InvalidOperationException) { }
        process.Dispose();
        // A profile that cannot be deleted must not fail the test.
        try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
