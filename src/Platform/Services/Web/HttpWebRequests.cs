
namespace Floatline.Platform.Services.Web;

/// <summary>
/// Web requests over HTTP(S) with one shared client: only absolute http and https addresses, a time
/// limit on the whole request, size limits on bodies (checked on the declared length and again while
/// reading, so a server that lies cannot make it read more). Work runs on the thread pool; results
/// complete the returned <see cref="WebFetch"/>. Disposing cancels what is still running.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private readonly HttpClient _client;
    private readonly WebRequestOptions _options;
    private readonly CancellationTokenSource _stop = new();
    private bool _disposed;

    /// <param name="handler">The transport; the system's when none is given (tests pass their own).</param>
    public HttpWebRequests(WebRequestOptions? options = null, HttpMessageHandler? handler = null)
    {
        _options = options ?? new WebRequestOptions();
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _client.Timeout = _options.Timeout;
    }

    public WebFetch Get(string address) => Start(address, _options.MaxTextBytes, picture: false);

    public WebFetch GetPicture(string address) => Start(address, _options.MaxPictureBytes, picture: true);

    private WebFetch Start(string address, int maxBytes, bool picture)
    {
        var request = new WebFetch(address ?? "");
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
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { why = $"scheme '{parsed.Scheme}' is not http or https"; return false; }
        uri = parsed;
        why = "";
        return true;
    }

    private async Task Run(WebFetch request, Uri uri, int maxBytes, bool picture)
    {
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _stop.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                request.Fail($"response of {declared} bytes is over the limit of {maxBytes}");
                return;
            }
            var body = await ReadLimited(response.Content, maxBytes, _stop.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Fail($"response is over the limit of {maxBytes} bytes");
                return;
            }
            if (picture) request.Succeed(body, PictureDecoder.Decode(body, _options.MaxPictureSide, uri.AbsolutePath));
            else request.Succeed(body);
        }
        catch (OperationCanceledException)
        {
            request.Fail(_stop.IsCancellationRequested ? "cancelled" : $"timed out after {_options.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException)
        {
            request.Fail(ex.Message);
        }
    }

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
