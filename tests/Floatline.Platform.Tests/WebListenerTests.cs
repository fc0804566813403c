/*
 * Runs HttpWebRequests over real loopback sockets, with each test scripting the server's raw HTTP
 * reply as a delegate. A Listener accepts connections in the background, reads the request head,
 * records its path and hands the stream to that delegate. The test waits on the fetch's Completion
 * through Finish, then checks its Text or Error and, for redirects, the recorded paths. The
 * deadline test passes ManualClock in as the TimeProvider, so ten seconds go by when it calls
 * Advance and not in real time.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Floatline.Platform.Services.Web;

namespace Floatline.Platform.Tests;

/// <summary>
/// The real transport against a local listener that answers with raw HTTP: redirects to every kind
/// of address, a body that drips and stalls, and the deadline on a clock the test moves by hand.
/// </summary>
public class WebListenerTests
{
    /// <summary>A clock whose timers fire only when the test moves it on.</summary>
    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Guards _now, _timers and each timer's Due; the timers lock it through their clock,
        /// because the transport may set or dispose one on another thread while the test advances.
        /// </summary>
        private readonly Lock _gate = new();
        private readonly List<Timer> _timers = new();
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() { lock (_gate) return _now; }

        public int PendingTimers { get { lock (_gate) return _timers.Count(t => t.Due is not null); } }

        /// <summary>
        /// The period is ignored, so a timer fires at most once for each Change. A disposed timer
        /// stays in the list with a null Due and no longer counts as pending.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = new Timer(this, callback, state);
            timer.Change(dueTime, period);
            lock (_gate) _timers.Add(timer);
            return timer;
        }

        public void Advance(TimeSpan by)
        {
            List<Timer> due;
            lock (_gate)
            {
                _now += by;
                // The comparison includes the exact moment: a timer set for 10 s stays put after
                // an advance of 9 s and is picked by one more second. Clearing Due under the lock
                // keeps the next Advance from firing it again.
                due = _timers.Where(t => t.Due is { } d && d <= _now).ToList();
                foreach (var t in due) t.Due = null;
            }
            // Callbacks run outside the lock, so one that waits for another thread using this
            // clock cannot deadlock, and one that re-arms its timer keeps the new Due.
            foreach (var t in due) t.Fire();
        }

        private sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
        {
            public DateTimeOffset? Due;

            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                // Due is an absolute time on the manual clock. Even a zero dueTime waits for the
                // next Advance, as nothing fires from here.
                lock (clock._gate) Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock._now + dueTime;
                return true;
            }

            public void Fire() => callback(state);
            public void Dispose() { lock (clock._gate) Due = null; }
            public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
        }
    }

    /// <summary>Answers each connection with what <paramref name="answer"/> writes for the request's path.</summary>
    private sealed class Listener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so listeners can run side by side; Root reads
        /// the real number, which is known only after Start.
        /// </summary>
        private readonly TcpListener _tcp = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Func<string, NetworkStream, CancellationToken, Task> _answer;
        /// <summary>
        /// Connection tasks add to this under its own lock, before the answer is written, so a path
        /// is already listed when the client sees its reply.
        /// </summary>
        public readonly List<string> Paths = new();

        public Listener(Func<string, NetworkStream, CancellationToken, Task> answer)
        {
            _answer = answer;
            _tcp.Start();
            _ = Task.Run(Accept);
        }

        public string Root => $"http://127.0.0.1:{((IPEndPoint)_tcp.LocalEndpoint).Port}";

        private async Task Accept()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Dispose ends the loop here: the cancelled token or the stopped socket makes the
                // accept throw, and the catch returns.
                try { client = await _tcp.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Each connection gets its own task, so an answer that stalls does not keep the
                // next client from being accepted.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var head = new StringBuilder();
                            var one = new byte[1];
                            // Reading one byte at a time stops right at the blank line that ends
                            // the head. A client that closes early gives a read of 0, which ends
                            // the loop too.
                            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, _stop.Token) == 1)
                                head.Append((char)one[0]);
                            // The second word of the request line: "GET /list HTTP/1.1" gives
                            // "/list". An empty head has no second word, and the exception ends
                            // only this connection.
                            var path = head.ToString().Split(' ')[1];
                            lock (Paths) Paths.Add(path);
                            await _answer(path, stream, _stop.Token);
                        }
                        catch (Exception) { }
                    }
                });
            }
        }

        /// <summary>
        /// Cancelling also releases an answer that is waiting on the token, such as the endless
        /// delay in the deadline test.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _tcp.Stop();
        }
    }

    private static Task Write(NetworkStream stream, string text, CancellationToken token) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).AsTask();

    private static Task Redirect(NetworkStream stream, string location, CancellationToken token) =>
        Write(stream, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token);

    /// <summary>
    /// Content-Length counts characters, which equals the bytes sent only while the body is plain
    /// ASCII.
    /// </summary>
    private static Task Ok(NetworkStream stream, string body, CancellationToken token) =>
        Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}", token);

    // Waits for the listener or the transport (real sockets), never as a measure of time.
    private static void WaitFor(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "it did not happen");

    /// <summary>
    /// Wait would rethrow a faulted task, so the tests that go on to read Error rely on Completion
    /// ending normally for a failed fetch too.
    /// </summary>
    private static WebFetch Finish(WebFetch request)
    {
        WaitFor(request.Completion);
        return request;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/plain,hello")]
    [InlineData("javascript:alert(1)")]
    [InlineData("unix:/run/docker.sock")]
    [InlineData("ftp://127.0.0.1:21/list")]
    [InlineData("gopher://127.0.0.1:70/")]
    [InlineData("ws://127.0.0.1:80/")]
    [InlineData("smtp://127.0.0.1:25/")]
    [InlineData("http://[::1")]
    public void ARedirectToAnythingButAWebAddressFailsTheRequestWithoutFollowingIt(string location)
    {
        using var listener = new Listener((path, s, t) => path == "/list" ? Redirect(s, location, t) : Ok(s, "followed", t));
        using var web = new HttpWebRequests();
        var request = Finish(web.Get(listener.Root + "/list"));
        Assert.False(request.Succeeded);
        // A Location that cannot be read at all fails in the transport, before it is looked at.
        if (!location.StartsWith("http:", StringComparison.Ordinal)) Assert.StartsWith("redirect refused", request.Error, StringComparison.Ordinal);
        // Had the Location been taken as a path relative to the current address, a second request
        // would be listed here.
        Assert.Equal(["/list"], listener.Paths);
    }

    [Fact]
    public void WebRedirectsAreFollowedHopByHopUpToTheLimit()
    {
        using var listener = new Listener((path, s, t) => path switch
        {
            "/start" => Redirect(s, "/next", t), // relative to the current address
            "/loop" => Redirect(s, "/loop", t),
            _ => Ok(s, "arrived at " + path, t),
        });
        using var web = new HttpWebRequests(new WebRequestOptions { MaxRedirects = 3 });
        Assert.Equal("arrived at /next", Finish(web.Get(listener.Root + "/start")).Text);

        var loop = Finish(web.Get(listener.Root + "/loop"));
        Assert.Equal("more than 3 redirects", loop.Error);
        // The first request plus three followed redirects make four; the fourth 302 is the one
        // over the limit.
        Assert.Equal(4, listener.Paths.Count(p => p == "/loop"));
    }

    [Fact]
    public void OneDeadlineCoversTheBodyAndABodyThatStallsFailsWhenItPasses()
    {
        var headersSent = new TaskCompletionSource();
        using var listener = new Listener(async (_, s, t) =>
        {
            // One byte of the promised 100 is sent, so the client has its headers and is left
            // waiting for the body.
            await Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nx", t);
            await s.FlushAsync(t);
            headersSent.TrySetResult();
            await Task.Delay(Timeout.Infinite, t); // the rest never comes
        });
        var clock = new ManualClock();
        using var web = new HttpWebRequests(new WebRequestOptions { Timeout = TimeSpan.FromSeconds(10), Clock = clock });
        var request = web.Get(listener.Root + "/drip");
        // The clock must not move until the reply has started, or the deadline would pass before
        // the body was being read.
        WaitFor(headersSent.Task);
        Assert.False(request.IsComplete);
        clock.Advance(TimeSpan.FromSeconds(9));
        Assert.False(request.IsComplete);
        // 9 s + 1 s reaches the deadline exactly. Finish is still needed afterwards, since the
        // failure may travel through other threads before Completion ends.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("timed out after 10 s", Finish(request).Error);

        // The next request is not held up by the one that failed.
        using var answering = new Listener((_, s, t) => Ok(s, "fine", t));
        Assert.Equal("fine", Finish(web.Get(answering.Root + "/list")).Text);
    }
}
