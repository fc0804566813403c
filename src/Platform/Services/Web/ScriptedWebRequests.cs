using System.Text;
using Floatline.Platform.Rendering;

namespace Floatline.Platform.Services.Web;

/// <summary>
/// Web requests answered from a script, for tests and offline runs: each address answers with what
/// was set for it, or fails as unreachable. With <see cref="Hold"/> on, requests wait until
/// <see cref="CompleteAll"/>, so a test can look at the game while a fetch is in flight.
/// </summary>
public sealed class ScriptedWebRequests : IWebRequests
{
    private readonly Dictionary<string, Func<WebFetch, Action>> _answers = new(StringComparer.Ordinal);
    private readonly List<(WebFetch Request, Action Answer)> _held = new();
    private readonly Lock _gate = new();

    /// <summary>Every address asked for, in order.</summary>
    public List<string> Requested { get; } = new();

    /// <summary>While true, answers wait for <see cref="CompleteAll"/>.</summary>
    public bool Hold { get; set; }

    public void SetText(string address, string body) =>
        Set(address, r => () => r.Succeed(Encoding.UTF8.GetBytes(body)));

    public void SetPicture(string address, Texture picture) =>
        Set(address, r => () => r.Succeed(Array.Empty<byte>(), picture));

    public void SetFailure(string address, string error) => Set(address, r => () => r.Fail(error));

    /// <summary>Forgets the answer for <paramref name="address"/>: it fails as unreachable again.</summary>
    public void Remove(string address)
    {
        lock (_gate) _answers.Remove(address);
    }

    public WebFetch Get(string address) => Answer(address);

    public WebFetch GetPicture(string address) => Answer(address);

    /// <summary>Answers every held request, oldest first.</summary>
    public void CompleteAll()
    {
        (WebFetch, Action)[] held;
        lock (_gate)
        {
            held = _held.ToArray();
            _held.Clear();
        }
        foreach (var (_, answer) in held) answer();
    }

    private void Set(string address, Func<WebFetch, Action> answer)
    {
        lock (_gate) _answers[address] = answer;
    }

    private WebFetch Answer(string address)
    {
        var request = new WebFetch(address ?? "");
        Action answer;
        lock (_gate)
        {
            Requested.Add(request.Address);
            answer = _answers.TryGetValue(request.Address, out var make) ? make(request) : () => request.Fail("host unreachable");
            if (Hold)
            {
                _held.Add((request, answer));
                return request;
            }
        }
        answer();
        return request;
    }
}
