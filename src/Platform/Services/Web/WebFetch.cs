using System.Text;
using Floatline.Platform.Rendering;
using Floatline.Platform.Routines;

namespace Floatline.Platform.Services.Web;

/// <summary>
/// One request in flight. It is completed exactly once, by the transport, possibly on another thread;
/// the game reads it on the main thread once <see cref="IsComplete"/> is true. Read the results only
/// after completion: before it they are empty.
/// </summary>
public sealed class WebFetch : IWaitable
{
    private readonly Lock _gate = new();
    private bool _done;
    private string? _error;
    private byte[] _body = Array.Empty<byte>();
    private Texture? _texture;
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WebFetch(string address) => Address = address;

    public string Address { get; }

    public bool IsComplete
    {
        get { lock (_gate) return _done; }
    }

    /// <summary>Completes with the request; for hosts and tests that wait outside the frame loop.</summary>
    public Task Completion => _completion.Task;

    /// <summary>Why the request failed, or none when it succeeded (or is still running).</summary>
    public string? Error
    {
        get { lock (_gate) return _error; }
    }

    /// <summary>Completed without an error.</summary>
    public bool Succeeded
    {
        get { lock (_gate) return _done && _error is null; }
    }

    public byte[] Body
    {
        get { lock (_gate) return _body; }
    }

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => new UTF8Encoding(false).GetString(Body).TrimStart('\uFEFF');

    /// <summary>The decoded picture of a <see cref="IWebRequests.GetPicture"/> that succeeded.</summary>
    public Texture? Texture
    {
        get { lock (_gate) return _texture; }
    }

    /// <summary>Transport side: the request ended well. Later completions are ignored.</summary>
    public void Succeed(byte[] body, Texture? texture = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        lock (_gate)
        {
            if (_done) return;
            _body = body;
            _texture = texture;
            _done = true;
        }
        _completion.TrySetResult();
    }

    /// <summary>Transport side: the request failed. Later completions are ignored.</summary>
    public void Fail(string error)
    {
        lock (_gate)
        {
            if (_done) return;
            _error = string.IsNullOrWhiteSpace(error) ? "request failed" : error;
            _done = true;
        }
        _completion.TrySetResult();
    }
}
