using System.Net;

namespace Floatline.Platform.Services.Web;

/// <summary>
/// Web requests over HTTP(S) with one shared client: only absolute http and https addresses, one
/// deadline over the whole request (headers, every redirect and the body), redirects followed here
/// hop by hop so each new address passes the same check, size limits on bodies (checked on the
/// declared length and again while reading, so a server that lies cannot make it read more). Work
/// runs on the thread pool; every request completes its <see cref="WebFetch"/> with a result or an
/// error, whatever happens. Disposing cancels what is still running.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private readonly HttpClient _client;
    private readonly WebRequestOptions _options;
    private readonly CancellationTokenSource _stop = new();
    private bool _disposed;

    /// <param name="handler">The transport; the system's when none is given (tests pass their own).
    /// It must not follow redirects itself: they are followed here.</param>
    public HttpWebRequests(WebRequestOptions? options = null, HttpMessageHandler? handler = null)
    {
        _options = options ?? new WebRequestOptions();
        handler ??= new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public WebFetch Get(string address) => Start(address, _options.MaxTextBytes, picture: false);

    public WebFetch GetPicture(string address) => Start(address, _options.MaxPictureBytes, picture: true);

    private WebFetch Start(string address, int maxBytes, bool picture)
    {
        var request = new WebFetch(address ?? "");
        if (_disposed)
        {
            request.Fail("cancelled");
            return request;
        }
        if (!TryAddress(address, out var uri, out var why))
        {
            request.Fail(why);
            return request;
        }
        _ = Task.Run(() => Run(request, uri, maxBytes, picture));
        return request;
    }

    /// <summary>Accepts absolute http and https addresses only.</summary>
    public static bool TryAddress(string? address, out Uri uri, out string why)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) { why = "no address"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) { why = "not an absolute address"; return false; }
        return TryAddress(parsed, out uri, out why);
    }

    private static bool TryAddress(Uri parsed, out Uri uri, out string why)
    {
        uri = null!;
        if (!parsed.IsAbsoluteUri) { why = "not an absolute address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { why = $"scheme '{parsed.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { why = "no host"; return false; }
        uri = parsed;
        why = "";
        return true;
    }

    private async Task Run(WebFetch request, Uri uri, int maxBytes, bool picture)
    {
        try
        {
            using var deadline = new CancellationTokenSource(_options.Timeout, _options.Clock);
            using var both = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, deadline.Token);
            var (body, from) = await Fetch(uri, maxBytes, both.Token).ConfigureAwait(false);
            if (picture) request.Succeed(body, PictureDecoder.Decode(body, _options.MaxPictureSide, from.AbsolutePath));
            else request.Succeed(body);
        }
        catch (FetchFailed failed)
        {
            request.Fail(failed.Message);
        }
        catch (OperationCanceledException)
        {
            request.Fail(_disposed ? "cancelled" : $"timed out after {_options.Timeout.TotalSeconds:0.#} s");
        }
#pragma warning disable CA1031 // the transport's boundary: every failure completes the request as an error
        catch (Exception ex)
#pragma warning restore CA1031
        {
            request.Fail(ex.Message);
        }
        finally
        {
            // Whatever escaped above, the request completes (later completions are ignored).
            request.Fail("request failed");
        }
    }

    private sealed class FetchFailed(string message) : Exception(message);

    /// <summary>The body of <paramref name="uri"/>, following redirects by hand, and the address it came from.</summary>
    private async Task<(byte[] Body, Uri From)> Fetch(Uri uri, int maxBytes, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode))
            {
                if (hop >= _options.MaxRedirects) throw new FetchFailed($"more than {_options.MaxRedirects} redirects");
                var location = response.Headers.Location ?? throw new FetchFailed($"HTTP {(int)response.StatusCode} without a Location");
                if (!Uri.TryCreate(uri, location, out var next))
                    throw new FetchFailed("redirect to an address that cannot be read");
                if (!TryAddress(next, out var checkedNext, out var why))
                    throw new FetchFailed($"redirect refused: {why}");
                uri = checkedNext;
                continue;
            }
            if (!response.IsSuccessStatusCode)
                throw new FetchFailed($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                throw new FetchFailed($"response of {declared} bytes is over the limit of {maxBytes}");
            var body = await ReadLimited(response.Content, maxBytes, token).ConfigureAwait(false)
                       ?? throw new FetchFailed($"response is over the limit of {maxBytes} bytes");
            return (body, uri);
        }
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The body, or none when it grows past <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, int maxBytes, CancellationToken stop)
    {
        await using var stream = await content.ReadAsStreamAsync(stop).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, stop).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        _client.Dispose();
        _stop.Dispose();
    }
}
