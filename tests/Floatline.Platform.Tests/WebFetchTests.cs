/*
 * Checks web requests from address to decoded result without touching a network. HttpWebRequests
 * gets a ScriptedHandler in place of a real transport, and Finish waits for the request before its
 * Text, Body, Texture or Error is read. Failures are expected in the request's Error, not as
 * exceptions to the caller. Bmp writes small picture files for the decoding tests, and the last
 * test covers ScriptedWebRequests, which answers from prepared texts.
 */
using System.Net;
using System.Text;
using Floatline.Platform.Services.Web;

namespace Floatline.Platform.Tests;

public class WebFetchTests
{
    /// <summary>A transport that answers every request with one scripted response and counts the calls.</summary>
    private sealed class ScriptedHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counted atomically, since a client may send from several threads. An answer function
            // that throws stands for a failed connection.
            Interlocked.Increment(ref Calls);
            return Task.FromResult(answer(request));
        }
    }

    /// <summary>A body that does not declare its length, as a chunked response does.</summary>
    private sealed class UndeclaredContent(byte[] body) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(body).AsTask();

        /// <summary>
        /// Returning false leaves the Content-Length header out, so the receiver learns the size
        /// only by reading.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    private static HttpResponseMessage Ok(HttpContent content) => new(HttpStatusCode.OK) { Content = content };

    private static WebFetch Finish(WebFetch request)
    {
        // The wait is bounded so that a hung request fails the test instead of blocking the run.
        // Completion must also finish normally for failed requests, because Wait would throw on a
        // faulted task.
        Assert.True(request.Completion.Wait(TimeSpan.FromSeconds(10)), "the request did not complete");
        Assert.True(request.IsComplete);
        return request;
    }

    /// <summary>A 24-bit bottom-up BMP, the simplest picture file to write by hand.</summary>
    private static byte[] Bmp(int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        // Rows are padded to a multiple of four bytes: 3 pixels take 9 bytes and become 12.
        int rowBytes = (width * 3 + 3) & ~3;
        int size = 54 + rowBytes * height;
        var file = new byte[size];
        var w = new BinaryWriter(new MemoryStream(file));
        // The file header takes 14 bytes and the picture header 40, so pixels start at 54. The
        // writer stores each value at the width of its type, so the short and byte casts are part
        // of the layout.
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(size); w.Write(0); w.Write(54);
        w.Write(40); w.Write(width); w.Write(height); w.Write((short)1); w.Write((short)24); w.Write(0); w.Write(rowBytes * height);
        w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        for (int row = height - 1; row >= 0; row--) // stored bottom row first
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, row);
                // BMP stores each pixel as blue, green, red.
                w.Write(b); w.Write(g); w.Write(r);
            }
            for (int pad = width * 3; pad < rowBytes; pad++) w.Write((byte)0);
        }
        return file;
    }

    [Theory]
    [InlineData("")]
    [InlineData("apps.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/list")]
    [InlineData("javascript:alert(1)")]
    public void AnythingButAnAbsoluteWebAddressFailsWithoutASend(string address)
    {
        var handler = new ScriptedHandler(_ => Ok(new StringContent("{}")));
        using var web = new HttpWebRequests(handler: handler);
        var request = web.Get(address);
        // Checked without waiting: a refused address is already complete when Get returns.
        Assert.True(request.IsComplete);
        Assert.NotNull(request.Error);
        Assert.Equal(0, handler.Calls);
    }

    [Fact]
    public void TextIsDecodedAsUtf8WithoutItsByteOrderMark()
    {
        // The preamble is the three-byte mark; left in, it would show up as an extra character at
        // the start of the text.
        var body = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"name\":\"Café\"}")).ToArray();
        using var web = new HttpWebRequests(handler: new ScriptedHandler(_ => Ok(new ByteArrayContent(body))));
        var request = Finish(web.Get("https://apps.example/list"));
        Assert.True(request.Succeeded);
        Assert.Equal("{\"name\":\"Café\"}", request.Text);
    }

    [Fact]
    public void AnErrorStatusFailsTheRequest()
    {
        using var web = new HttpWebRequests(handler: new ScriptedHandler(_ => new HttpResponseMessage(HttpStatusCode.ServiceUnavailable)));
        var request = Finish(web.Get("https://apps.example/list"));
        Assert.False(request.Succeeded);
        Assert.StartsWith("HTTP 503", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ANetworkErrorFailsTheRequest()
    {
        using var web = new HttpWebRequests(handler: new ScriptedHandler(_ => throw new HttpRequestException("Name or service not known")));
        var request = Finish(web.Get("https://apps.example/list"));
        // The exception's message becomes the error text unchanged.
        Assert.Equal("Name or service not known", request.Error);
    }

    // A server may declare a huge length, or declare none and keep sending: both must stop at the limit.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyOverTheLimitFails(bool declared)
    {
        // One byte over the limit of 2048. The declared body can be refused by its header, the
        // undeclared one only by counting while reading.
        var body = new byte[2049];
        HttpContent Content() => declared ? new ByteArrayContent(body) : new UndeclaredContent(body);
        using var web = new HttpWebRequests(new WebRequestOptions { MaxTextBytes = 2048 }, new ScriptedHandler(_ => Ok(Content())));
        var request = Finish(web.Get("https://apps.example/list"));
        Assert.False(request.Succeeded);
        Assert.Contains("limit", request.Error, StringComparison.Ordinal);
        // A failed request exposes no partial data.
        Assert.Empty(request.Body);
    }

    [Fact]
    public void ABodyAtTheLimitIsKept()
    {
        // The limit itself is allowed: 2048 bytes pass where 2049 fail.
        var body = new byte[2048];
        using var web = new HttpWebRequests(new WebRequestOptions { MaxTextBytes = 2048 }, new ScriptedHandler(_ => Ok(new UndeclaredContent(body))));
        Assert.Equal(2048, Finish(web.Get("https://apps.example/list")).Body.Length);
    }

    [Fact]
    public void APictureIsDecodedIntoAnRgbaTextureTopRowFirst()
    {
        // The top row is red, rising by 1 per pixel, and the bottom row green, so a flipped
        // picture, a shifted column or swapped colour channels would all show.
        var file = Bmp(3, 2, (x, y) => y == 0 ? ((byte)(100 + x), (byte)0, (byte)0) : ((byte)0, (byte)200, (byte)0));
        using var web = new HttpWebRequests(handler: new ScriptedHandler(_ => Ok(new ByteArrayContent(file))));
        var request = Finish(web.GetPicture("https://apps.example/logo.bmp"));
        var texture = Assert.IsType<Floatline.Platform.Rendering.Texture>(request.Texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // The third pixel starts at byte 2 × 4 = 8 with red 100 + 2 = 102. The second row starts
        // at 3 × 4 = 12. The file has no alpha, so it is filled in as 255.
        Assert.Equal(new byte[] { 102, 0, 0, 255 }, texture.Pixels[8..12]); // top row, third pixel
        Assert.Equal(new byte[] { 0, 200, 0, 255 }, texture.Pixels[12..16]); // bottom row, first pixel
    }

    [Fact]
    public void APictureWhoseHeaderClaimsTooManyPixelsIsRefused()
    {
        var file = Bmp(3, 2, (_, _) => (0, 0, 0));
        // The width follows the 14-byte file header and a 4-byte size field, hence offset 18. The
        // file still holds only 3 x 2 pixels, so the refusal has to rest on the claimed size.
        BitConverter.GetBytes(100_000).CopyTo(file, 18); // width field of the header
        // The decoder is called directly because a request would turn the exception into an error
        // text.
        var ex = Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(file, 2048));
        Assert.Contains("larger than 2048", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AResponseThatIsNoPictureFailsThePictureRequest()
    {
        // The status is 200, so the failure can come only from decoding the body.
        using var web = new HttpWebRequests(handler: new ScriptedHandler(_ => Ok(new StringContent("<html>not found</html>"))));
        var request = Finish(web.GetPicture("https://apps.example/logo.png"));
        Assert.False(request.Succeeded);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void AScriptedTransportHoldsAnswersUntilAskedAndFailsUnknownAddresses()
    {
        var web = new ScriptedWebRequests { Hold = true };
        web.SetText("https://apps.example/list", "[]");
        var known = web.Get("https://apps.example/list");
        var unknown = web.Get("https://elsewhere.example/");
        // Even an address with no prepared answer stays pending while Hold is set; CompleteAll
        // then settles both, one with its text and one with an error.
        Assert.False(known.IsComplete || unknown.IsComplete);
        web.CompleteAll();
        Assert.Equal("[]", known.Text);
        Assert.Equal("host unreachable", unknown.Error);
    }
}
