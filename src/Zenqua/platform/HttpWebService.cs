using System.Net;

namespace Zenqua.Platform;

/// <summary>HTTP GETs for the game: feed documents, statistics, the leaderboard file.</summary>
public interface IWebService
{
    /// <summary>Starts a GET of an absolute http or https address; anything else fails at once.</summary>
    WebRequest Get(string url);

    /// <summary>As <see cref="Get(string)"/>, with this request's own time limit and body cap.</summary>
    WebRequest Get(string url, TimeSpan timeout, int maxBodyBytes);
}

/// <summary>
/// The one HTTP client of the game, used by the desktop app and by the headless host (against servers on
/// loopback). Every request has a time limit for the whole transfer and a cap on the body; no cookies are
/// kept or sent, redirects are followed at most <see cref="MaxRedirects"/> times, and the User-Agent names
/// the game and its version.
/// </summary>
public sealed class HttpWebService : IWebService, IDisposable
{
    public const int MaxRedirects = 5;
    public const int DefaultMaxBodyBytes = 4 << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    // Made on the first request: most runs send none, and the HTTP stack is a good share of start-up.
    readonly Lazy<HttpClient> client;
    readonly TimeSpan timeout;
    readonly int maxBodyBytes;

    public HttpWebService(string userAgent, TimeSpan? timeout = null, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        this.timeout = timeout ?? DefaultTimeout;
        this.maxBodyBytes = maxBodyBytes;
        UserAgent = userAgent;
        client = new Lazy<HttpClient>(() => CreateClient(userAgent, this.timeout, maxBodyBytes));
    }

    static HttpClient CreateClient(string userAgent, TimeSpan timeout, int maxBodyBytes)
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The transfer's own limit below covers the body too; the client's would stop at the headers.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = maxBodyBytes };
        client.DefaultRequestHeaders.UserAgent.ParseAdd(userAgent);
        return client;
    }

    public string UserAgent { get; }

    /// <summary>"Product/1.05" from a name and the version players see.</summary>
    public static string UserAgentFor(string product, string version) => product + "/" + version;

    /// <summary>The game's own User-Agent: its name and version.</summary>
    public static string GameUserAgent => UserAgentFor("Zenqua", GameVersion.Text);

    public WebRequest Get(string url) => Get(url, timeout, maxBodyBytes);

    public WebRequest Get(string url, TimeSpan timeout, int maxBodyBytes)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail(0, "not an http or https address");
            return request;
        }
        // The client's own buffer limit is the larger of the two; the capped read below enforces this request's.
        maxBodyBytes = Math.Min(maxBodyBytes, this.maxBodyBytes);
        _ = Task.Run(() => Transfer(request, uri, timeout, maxBodyBytes));
        return request;
    }

    async Task Transfer(WebRequest request, Uri uri, TimeSpan timeout, int maxBodyBytes)
    {
        int status = 0;
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
            limit.CancelAfter(timeout);
            try
            {
                using var response = await client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (response.Content.Headers.ContentLength > maxBodyBytes) { request.Fail(status, "body over " + maxBodyBytes + " bytes"); return; }
                var body = await ReadCapped(response.Content, maxBodyBytes, limit.Token).ConfigureAwait(false);
                if (body == null) request.Fail(status, "body over " + maxBodyBytes + " bytes");
                // A redirect still standing here is one past the limit: no page came.
                else if (status is >= 300 and < 400) request.Fail(status, "more than " + MaxRedirects + " redirects");
                else if (!response.IsSuccessStatusCode) request.Fail(status, "HTTP " + status, body);
                else request.Succeed(status, body);
            }
            catch (OperationCanceledException)
            {
                request.Fail(status, request.Token.IsCancellationRequested ? "cancelled" : "no answer within " + timeout.TotalSeconds + " s");
            }
        }
        catch (HttpRequestException e)
        {
            // Also what a redirect past the limit ends in.
            request.Fail(status, e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            request.Fail(status, e.Message);
        }
    }

    /// <summary>The body, or null when it is longer than the cap.</summary>
    static async Task<byte[]?> ReadCapped(HttpContent content, int maxBodyBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    public void Dispose()
    {
        if (client.IsValueCreated) client.Value.Dispose();
    }
}
