using System.Collections;
using System.Text;
using Zenqua.App;
using Zenqua.Platform;

namespace Zenqua.Tests.Platform;

/// <summary>The game's HTTP client against real servers on 127.0.0.1.</summary>
public sealed class WebServiceTests
{
    static WebRequest Finished(WebRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)), "the request did not end");
        return request;
    }

    static HttpWebService Service(TimeSpan? timeout = null, int maxBody = HttpWebService.DefaultMaxBodyBytes) =>
        new(HttpWebService.GameUserAgent, timeout, maxBody);

    [Fact]
    public void A_task_that_yields_a_request_resumes_once_the_body_has_arrived()
    {
        using var server = new LoopbackServer((_, _) => LoopbackServer.Response(200, "hello"));
        using var host = HeadlessGame.Start();
        string? text = null;
        bool doneWhenResumed = false;
        IEnumerator Fetch()
        {
            var request = host.Web.Get(server.Url("/feed"));
            yield return request;
            doneWhenResumed = request.IsDone;
            text = request.Text;
        }
        host.Scene.Tasks.Start(Fetch());

        for (int frame = 0; frame < 5000 && text == null; frame++)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal("hello", text);
        Assert.True(doneWhenResumed);
    }

    [Fact]
    public void Every_request_names_the_game_and_its_version_and_no_cookie_is_kept()
    {
        using var server = new LoopbackServer((path, _) => LoopbackServer.Response(200, "ok", "Set-Cookie: session=abc; Path=/"));
        using var web = Service();

        Assert.True(Finished(web.Get(server.Url("/a"))).Ok);
        Assert.True(Finished(web.Get(server.Url("/b"))).Ok);

        Assert.Equal(2, server.Requests.Count);
        Assert.All(server.Requests, r => Assert.Equal("Zenqua/" + GameVersion.Text, r.Headers["User-Agent"]));
        Assert.All(server.Requests, r => Assert.False(r.Headers.ContainsKey("Cookie")));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Redirects_are_followed_at_most_five_times(int redirects, bool arrives)
    {
        using var server = new LoopbackServer((path, _) =>
        {
            int left = int.Parse(path[3..], System.Globalization.CultureInfo.InvariantCulture);
            return left == 0 ? LoopbackServer.Response(200, "end") : LoopbackServer.Response(302, "", "Location: /r/" + (left - 1));
        });
        using var web = Service();

        var request = Finished(web.Get(server.Url("/r/" + redirects)));

        Assert.Equal(arrives, request.Ok);
        Assert.Equal(arrives ? "end" : "", request.Text);
        Assert.Equal(Math.Min(redirects, HttpWebService.MaxRedirects) + 1, server.Requests.Count);
    }

    [Theory]
    [InlineData(1000, true, true)]
    [InlineData(1001, true, false)]
    [InlineData(1000, false, true)]
    [InlineData(1001, false, false)]
    public void A_body_over_the_cap_fails_whether_or_not_its_length_is_announced(int length, bool announced, bool arrives)
    {
        var body = new byte[length];
        Array.Fill(body, (byte)'x');
        using var server = new LoopbackServer((_, _) => announced
            ? LoopbackServer.Response(200, body)
            : [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), .. body]);
        using var web = Service(maxBody: 1000);

        var request = Finished(web.Get(server.Url("/big")));

        Assert.Equal(arrives, request.Ok);
        Assert.Equal(arrives ? length : 0, request.Bytes.Length);
        if (!arrives) Assert.Contains("over 1000 bytes", request.Error);
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_request_at_the_time_limit()
    {
        using var server = new LoopbackServer((_, _) => null);
        using var web = Service(timeout: TimeSpan.FromMilliseconds(300));

        var request = Finished(web.Get(server.Url("/slow")));

        Assert.False(request.Ok);
        Assert.Contains("no answer", request.Error);
    }

    [Fact]
    public void An_error_status_is_a_failure_that_keeps_the_status()
    {
        using var server = new LoopbackServer((_, _) => LoopbackServer.Response(404, "nothing here"));
        using var web = Service();

        var request = Finished(web.Get(server.Url("/missing")));

        Assert.False(request.Ok);
        Assert.Equal(404, request.StatusCode);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string address)
    {
        using var web = Service();
        var request = web.Get(address);
        Assert.True(request.IsDone);
        Assert.False(request.Ok);
    }
}
