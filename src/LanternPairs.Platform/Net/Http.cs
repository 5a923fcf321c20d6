using System.Net;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Net;

/// <summary>What the caller wants from the body of a GET.</summary>
public enum HttpBody
{
    /// <summary>The body is read as UTF-8 text, up to the text cap.</summary>
    Text,
    /// <summary>The body is a PNG or JPEG picture, checked and turned into a texture.</summary>
    Picture,
    /// <summary>Only the outcome counts (a click report); the body is not kept.</summary>
    Discard,
}

/// <summary>
/// One GET in flight. It runs on the thread pool; a frame task polls <see cref="IsDone"/> once a
/// frame, so the frame never waits for the network. The results are written before the done
/// flag is raised, so a reader that has seen the flag sees them whole.
/// </summary>
public sealed class HttpRequest
{
    volatile bool _done;

    public HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Why the request failed, or none on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The response text, for <see cref="HttpBody.Text"/> requests that succeeded.</summary>
    public string? Text { get; private set; }

    /// <summary>The checked picture, for <see cref="HttpBody.Picture"/> requests that succeeded.</summary>
    public Texture? Picture { get; private set; }

    public void Succeed(string? text = null, Texture? picture = null)
    {
        Text = text;
        Picture = picture;
        _done = true;
    }

    public void Fail(string error)
    {
        Error = string.IsNullOrEmpty(error) ? "request failed" : error;
        _done = true;
    }
}

/// <summary>GET requests for frame tasks; tests may put a scripted one in its place.</summary>
public interface IHttpClient
{
    HttpRequest Get(string url, HttpBody body);
}

/// <summary>Limits that keep a hostile or broken server from hurting the game.</summary>
public sealed record HttpLimits
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public int MaxTextBytes { get; init; } = 256 * 1024;
    public int MaxPictureBytes { get; init; } = 4 * 1024 * 1024;
    public int MaxPictureSide { get; init; } = PictureCheck.DefaultMaxSide;
    public int MaxDiscardBytes { get; init; } = 64 * 1024;
}

/// <summary>
/// The real client: http and https only, one timeout for the whole exchange (headers and body),
/// a byte cap per kind of body, at most three redirects, each one judged by <see cref="RedirectPolicy"/>.
/// </summary>
public sealed class HttpGetClient : IHttpClient, IDisposable
{
    readonly HttpClient _client;
    readonly TimeProvider _clock;

    /// <param name="clock">the clock the exchange's timeout runs on; tests hand in one they move by hand</param>
    public HttpGetClient(AppIdentity identity, HttpLimits? limits = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(identity);
        Limits = limits ?? new HttpLimits();
        _clock = clock ?? TimeProvider.System;
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by hand, each judged by RedirectPolicy first.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = Limits.Timeout,
            UseCookies = false,
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(identity.UserAgent);
    }

    public HttpLimits Limits { get; }

    public HttpRequest Get(string url, HttpBody body)
    {
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail("not an http or https address: " + url);
            return request;
        }
        _ = Task.Run(() => RunAsync(request, uri, body));
        return request;
    }

    async Task RunAsync(HttpRequest request, Uri uri, HttpBody body)
    {
        using var timeout = new CancellationTokenSource(Limits.Timeout, _clock);
        try
        {
            var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            for (int redirects = 0; IsRedirect(response.StatusCode); redirects++)
            {
                var location = response.Headers.Location;
                response.Dispose();
                if (redirects == MaxRedirects)
                {
                    request.Fail($"more than {MaxRedirects} redirects");
                    return;
                }
                var next = location == null ? null : location.IsAbsoluteUri ? location : new Uri(uri, location);
                string? refused = next == null ? "a redirect without a Location" : await RedirectPolicy.ProblemAsync(uri, next, timeout.Token).ConfigureAwait(false);
                if (refused != null)
                {
                    request.Fail("redirect refused: " + refused);
                    return;
                }
                response = await _client.GetAsync(next, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            }
            using var _ = response;
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            int cap = body switch
            {
                HttpBody.Text => Limits.MaxTextBytes,
                HttpBody.Picture => Limits.MaxPictureBytes,
                _ => Limits.MaxDiscardBytes,
            };
            if (body != HttpBody.Discard && response.Content.Headers.ContentLength is long announced && announced > cap)
            {
                request.Fail($"response too large: {announced} bytes");
                return;
            }
            var bytes = await ReadCappedAsync(response, cap, body == HttpBody.Discard, timeout.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                request.Fail($"response too large: more than {cap} bytes");
                return;
            }
            switch (body)
            {
                case HttpBody.Text:
                    request.Succeed(text: DecodeText(bytes));
                    break;
                case HttpBody.Picture:
                    var size = PictureCheck.Inspect(bytes, Limits.MaxPictureSide, out var why);
                    if (size == null) request.Fail("picture refused: " + why);
                    else request.Succeed(picture: new Texture(size.Value.Width, size.Value.Height, data: bytes));
                    break;
                default:
                    request.Succeed();
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            request.Fail("request timed out");
        }
        catch (Exception e)
        {
            // Any failure of the exchange is the request's outcome, never the game's crash.
            request.Fail(e.InnerException?.Message is { Length: > 0 } inner ? e.Message + " (" + inner + ")" : e.Message);
        }
    }

    const int MaxRedirects = 3;

    static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, int cap, bool discard, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[16 * 1024];
        var kept = discard ? null : new MemoryStream();
        long total = 0;
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > cap)
                return discard ? [] : null; // a click report only needs the status; a long body is no error
            kept?.Write(buffer, 0, n);
        }
        return kept?.ToArray() ?? [];
    }

    static string DecodeText(byte[] bytes)
    {
        // A BOM tells the encoding; otherwise UTF-8, with bad bytes replaced rather than thrown on.
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public void Dispose() => _client.Dispose();
}
