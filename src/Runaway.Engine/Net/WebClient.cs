using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Runaway.Engine;

/// <summary>One HTTP request of the game: short, bounded in time and size, never redirected.</summary>
public sealed class WebRequest
{
    public required string Method { get; init; }
    public required Uri Url { get; init; }
    public Dictionary<string, string> Headers { get; init; } = new();
    /// <summary>A JSON body for POST, or none.</summary>
    public string? JsonBody { get; init; }
    /// <summary>For the whole exchange: connecting, headers and body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>A longer answer is an error; no more than this is read.</summary>
    public int MaxResponseBytes { get; init; } = 16 * 1024;
}

/// <summary>What went wrong with a request, so the game can say it in the player's words.</summary>
public enum WebFailure
{
    None,
    /// <summary>No address to send it to.</summary>
    NoServer,
    CannotConnect,
    TimedOut,
    /// <summary>The server answered with a status other than 2xx (see <see cref="WebResponse.Status"/>).</summary>
    Refused,
    Redirected,
    TooLong,
    NotText,
    Other,
}

/// <summary>The answer: a status and text, or an error text (for the log) and its kind. Never an exception.</summary>
public sealed record WebResponse(int Status, string? Text, string? Error)
{
    readonly WebFailure _failure;

    public bool Ok => Error == null;

    /// <summary>None for an answer; an error of no stated kind reads as Other.</summary>
    public WebFailure Failure
    {
        get => Error == null ? WebFailure.None : _failure == WebFailure.None ? WebFailure.Other : _failure;
        init => _failure = value;
    }
}

/// <summary>The game's HTTP: tasks that end on a worker thread; the game looks at them once a frame.</summary>
public interface IWebClient
{
    Task<WebResponse> Send(WebRequest request);
}

/// <summary>HttpClient with no redirects, no cookies, a strict UTF-8 reading and a size cap.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    readonly HttpClient _http;
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public HttpWebClient()
    {
        _http = new HttpClient(new SocketsHttpHandler
        {
            // A redirect could send the coupon or the player's secret to another host.
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(3),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            AutomaticDecompression = DecompressionMethods.None,
        })
        { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public Task<WebResponse> Send(WebRequest request) => Task.Run(() => SendAsync(request));

    async Task<WebResponse> SendAsync(WebRequest request)
    {
        using var cts = new CancellationTokenSource(request.Timeout);
        try
        {
            using var m = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            foreach (var (k, v) in request.Headers)
                if (!m.Headers.TryAddWithoutValidation(k, v)) return new WebResponse(0, null, "bad header " + k) { Failure = WebFailure.Other };
            if (request.JsonBody != null)
                m.Content = new StringContent(request.JsonBody, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            using var r = await _http.SendAsync(m, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)r.StatusCode;
            if (status is >= 300 and < 400) return new WebResponse(status, null, $"redirected ({status}), not followed") { Failure = WebFailure.Redirected };
            if (r.Content.Headers.ContentLength is long len && len > request.MaxResponseBytes)
                return new WebResponse(status, null, $"answer too long ({len} bytes)") { Failure = WebFailure.TooLong };
            await using var body = await r.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[request.MaxResponseBytes + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = await body.ReadAsync(buffer.AsMemory(total), cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
            if (total > request.MaxResponseBytes) return new WebResponse(status, null, "answer too long") { Failure = WebFailure.TooLong };
            string text;
            try { text = StrictUtf8.GetString(buffer, 0, total); }
            catch (DecoderFallbackException) { return new WebResponse(status, null, "answer is not UTF-8 text") { Failure = WebFailure.NotText }; }
            if (status is < 200 or >= 300) return new WebResponse(status, text, $"HTTP {status}") { Failure = WebFailure.Refused };
            return new WebResponse(status, text, null);
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(0, null, $"timed out after {request.Timeout.TotalSeconds:0} s") { Failure = WebFailure.TimedOut };
        }
        catch (HttpRequestException e)
        {
            return e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                ? new WebResponse(0, null, e.HttpRequestError == HttpRequestError.ConnectionError ? "cannot connect" : e.Message) { Failure = WebFailure.CannotConnect }
                : new WebResponse(0, null, e.Message) { Failure = WebFailure.Other };
        }
        catch (IOException e)
        {
            return new WebResponse(0, null, e.Message);
        }
    }

    public void Dispose() => _http.Dispose();
}
